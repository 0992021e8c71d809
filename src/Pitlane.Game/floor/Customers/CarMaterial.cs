using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>One material of a car's set: the colour every shape of a material slot takes.</summary>
public readonly record struct CarMaterial(string Slot, Color Color);
