/*
 * Notes the audio calls it receives in lists and a volume field instead of making sound, so a test
 * can check them afterwards.
 */
using Pitlane.Engine.Audio;

namespace Pitlane.Game.Tests.Feel;

/// <summary>An audible device that keeps what reached it, to tell what the speakers would have played.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<string> Loaded = new();
    public readonly List<(string Clip, float Volume, float Pitch)> Played = new();
    public readonly List<string> Loops = new();
    /// <summary>
    /// Stays at -1 until a loop starts or its volume is set, which tells "untouched" from a silent
    /// 0.
    /// </summary>
    public float LoopVolume = -1f;

    public bool IsAudible => true;
    public void Load(SoundClip clip) => Loaded.Add(clip.Name);
    public void Play(string clip, float volume, float pitch) => Played.Add((clip, volume, pitch));
    public void PlayLoop(string clip, float volume)
    {
        Loops.Add(clip);
        LoopVolume = volume;
    }
    public void SetLoopVolume(float volume) => LoopVolume = volume;
    /// <summary>
    /// Stops share the list with starts, which keeps their order.
    /// </summary>
    public void StopLoop() => Loops.Add("(stopped)");
    public void Update() { }
    public void Dispose() { }
}
