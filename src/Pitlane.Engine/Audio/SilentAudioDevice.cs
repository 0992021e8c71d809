namespace Pitlane.Engine.Audio;

/// <summary>Plays nothing; the audio system still records every sound it was asked for.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAudible => false;
    public void Load(SoundClip clip) { }
    public void Play(string clip, float volume, float pitch) { }
    public void PlayLoop(string clip, float volume) { }
    public void SetLoopVolume(float volume) { }
    public void StopLoop() { }
    public void Update() { }
    public void Dispose() { }
}
