using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// Runs a runtime without a window: tests and <c>--headless</c> build a scene, step frames with a
/// chosen frame time, inject input and read the log.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime? runtime = null, IPreferences? preferences = null)
    {
        Runtime = runtime ?? new Runtime();
        Runtime.MakeCurrent();
        if (preferences is not null) Runtime.Preferences = preferences;
        MainThread = MainThreadContext.Install();
        Runtime.RunPostedWork = MainThread.RunPending;
    }

    public Runtime Runtime { get; }

    /// <summary>The synchronization context installed on this thread; web answers run inside frames.</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>Builds objects inside one build scope (lifecycle calls run when it ends).</summary>
    public void Build(Action<Runtime> build)
    {
        Runtime.MakeCurrent();
        using (Runtime.BeginBuild()) build(Runtime);
    }

    public void Step(float deltaTime = 1f / 60f) => Runtime.Step(deltaTime);

    /// <summary>Steps frames; stops early when the runtime asks to quit. Returns the frames run.</summary>
    public int Run(int frames, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(deltaTime);
            if (Runtime.QuitRequested) return i + 1;
        }
        return frames;
    }

    /// <summary>Steps until the condition holds or the frame budget is spent; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Step(deltaTime);
        }
        return condition();
    }

    public void PointerDown(Vector2 position) => Runtime.Input.SetPointer(true, position);
    public void PointerMove(Vector2 position) => Runtime.Input.SetPointerPosition(position);
    public void PointerUp() => Runtime.Input.SetPointerButton(0, false);
    public void Key(Key key, bool down) => Runtime.Input.SetKey(key, down);

    /// <summary>A click: press this frame, release the next.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }
}
