namespace Pitlane.Engine;

/// <summary>Where in the frame a system ticks (see <see cref="Runtime.Step"/>).</summary>
public enum FramePhase
{
    /// <summary>Once per physics step, after the behaviours' FixedUpdate.</summary>
    Physics,
    /// <summary>After every behaviour's Update (navigation agents move here).</summary>
    AfterUpdate,
    /// <summary>After routines and scheduled calls (the tween runner).</summary>
    Tweens,
    /// <summary>After LateUpdate, before destroys (UI layout, animation state).</summary>
    LateFrame,
    /// <summary>
    /// Right after input is sampled, before the physics steps: UI pointer routing, so behaviours see
    /// this frame's routing (pointer captured by the UI or not) in every later callback.
    /// </summary>
    EarlyFrame,
}

/// <summary>
/// A per-runtime subsystem ticked by the frame loop (physics world, navigation, tweens, UI). One
/// instance per type per runtime, created on first use through <see cref="Runtime.GetSystem{T}"/>.
/// </summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    /// <summary>Ticks the system. <paramref name="deltaTime"/> is the scaled frame (or fixed) time.</summary>
    void Tick(float deltaTime, float unscaledDeltaTime);

    /// <summary>Called when a scene load has destroyed the scene's objects.</summary>
    void OnSceneUnloaded() { }
}
