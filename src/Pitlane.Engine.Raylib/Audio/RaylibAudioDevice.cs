using Pitlane.Engine.Audio;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Audio;

/// <summary>
/// Sounds through raylib's audio. Each clip gets a few aliases of one loaded sound, taken in turn,
/// so a quick run of the same sound overlaps instead of cutting itself off. The loop is a sound too,
/// started again when it ends: streaming would need the wave's memory pinned for as long as it plays.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private const int Voices = 4;

    private sealed class Entry
    {
        public Sound Sound;
        public Sound[] Aliases = Array.Empty<Sound>();
        public int Next;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private Entry? _loop;
    private float _loopVolume;
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the default audio device; null when there is none (the caller goes silent).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // The sound libraries below raylib print a dozen lines of their own when a machine has no
        // sound card; the one line our caller logs says it better.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (QuietStandardError.Begin()) Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib_cs.Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    public void Load(SoundClip clip)
    {
        if (_entries.ContainsKey(clip.Name)) return;
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        var entry = new Entry { Sound = Raylib_cs.Raylib.LoadSoundFromWave(wave) };
        Raylib_cs.Raylib.UnloadWave(wave);
        entry.Aliases = new Sound[Voices];
        for (var i = 0; i < Voices; i++) entry.Aliases[i] = Raylib_cs.Raylib.LoadSoundAlias(entry.Sound);
        _entries[clip.Name] = entry;
    }

    public void Play(string clip, float volume, float pitch)
    {
        if (!_entries.TryGetValue(clip, out var entry)) return;
        var voice = entry.Aliases[entry.Next];
        entry.Next = (entry.Next + 1) % entry.Aliases.Length;
        Raylib_cs.Raylib.SetSoundVolume(voice, volume);
        Raylib_cs.Raylib.SetSoundPitch(voice, pitch);
        Raylib_cs.Raylib.PlaySound(voice);
    }

    public void PlayLoop(string clip, float volume)
    {
        StopLoop();
        if (!_entries.TryGetValue(clip, out var entry)) return;
        _loop = entry;
        SetLoopVolume(volume);
        Raylib_cs.Raylib.PlaySound(entry.Sound);
    }

    public void SetLoopVolume(float volume)
    {
        _loopVolume = volume;
        if (_loop is not null) Raylib_cs.Raylib.SetSoundVolume(_loop.Sound, volume);
    }

    public void StopLoop()
    {
        if (_loop is not null) Raylib_cs.Raylib.StopSound(_loop.Sound);
        _loop = null;
    }

    public void Update()
    {
        if (_loop is { } loop && _loopVolume > 0f && !Raylib_cs.Raylib.IsSoundPlaying(loop.Sound))
            Raylib_cs.Raylib.PlaySound(loop.Sound);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopLoop();
        foreach (var entry in _entries.Values)
        {
            foreach (var alias in entry.Aliases) Raylib_cs.Raylib.UnloadSoundAlias(alias);
            Raylib_cs.Raylib.UnloadSound(entry.Sound);
        }
        _entries.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
