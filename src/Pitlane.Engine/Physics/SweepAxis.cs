namespace Pitlane.Engine;

/// <summary>
/// The axis the broad phase sorts the shapes with a body along. <see cref="Auto"/> takes the one along
/// which their centres spread most, so a long level prunes as well as a wide one. A world sweeps along
/// <see cref="X"/> unless told otherwise: the order of the reports within a step follows the sweep
/// order, and a changed order changes how a played game unfolds.
/// </summary>
public enum SweepAxis
{
    Auto,
    X,
    Y,
    Z,
}
