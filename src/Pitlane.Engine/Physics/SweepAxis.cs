namespace Pitlane.Engine;

/// <summary>
/// The axis the broad phase sorts the shapes with a body along. <see cref="Auto"/> (the default) takes
/// the one along which their centres spread most, so a long level prunes as well as a wide one; the
/// fixed axes are there to compare against. The reports of a step come in the same order whichever
/// axis is swept.
/// </summary>
public enum SweepAxis
{
    Auto,
    X,
    Y,
    Z,
}
