namespace Pitlane.Engine.Audio;

/// <summary>
/// Where sounds end up: the speakers through the window's audio, or nowhere. The audio system calls
/// it only on the main thread; clips are loaded once before they are played.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for a device that plays nothing (headless, or no sound card).</summary>
    bool IsAudible { get; }

    void Load(SoundClip clip);

    /// <summary>Starts a loaded clip once; <paramref name="pitch"/> 1 is its own pitch.</summary>
    void Play(string clip, float volume, float pitch);

    /// <summary>Plays a loaded clip over and over until stopped (one loop at a time).</summary>
    void PlayLoop(string clip, float volume);

    void SetLoopVolume(float volume);

    void StopLoop();

    /// <summary>Once per frame (keeps a streamed loop fed).</summary>
    void Update();
}
