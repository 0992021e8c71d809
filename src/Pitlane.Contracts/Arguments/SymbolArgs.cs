namespace Pitlane.Contracts;

/// <summary>"GetBalance": the balance named by its symbol (<see cref="CurrencySymbols"/>).</summary>
public sealed record SymbolArgs(string Symbol);
