namespace Pitlane.Engine;

/// <summary>The kinds of overlap report a physics step delivers.</summary>
internal enum TriggerReportKind : byte
{
    Exit,
    Enter,
    Stay,
    CollisionEnter,
}
