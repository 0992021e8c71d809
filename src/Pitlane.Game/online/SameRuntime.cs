using System.Diagnostics.CodeAnalysis;
using Pitlane.Engine;

/// <summary>
/// Whether a published single instance belongs to the same game as a newcomer: alive and in the same
/// runtime. An instance left behind by another runtime (an earlier game in the same process) is stale.
/// </summary>
internal static class SameRuntime
{
    public static bool Holds([NotNullWhen(true)] Behaviour? instance, Behaviour newcomer) =>
        instance.IsAlive() && ReferenceEquals(instance.GameObject.Runtime, newcomer.GameObject.Runtime);
}
