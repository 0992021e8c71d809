namespace Pitlane.Engine.Audio;

/// <summary>
/// The runtime's audio service. Game code registers clips and asks for them by name; the system
/// applies the player's volumes and mutes, hands the result to the device (silent until a host
/// attaches a real one) and keeps the last <see cref="HistorySize"/> requests, which is how tests
/// hear the game. It outlives scene loads, so the music carries on across them.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    public const int HistorySize = 512;

    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly SoundEvent[] _history = new SoundEvent[HistorySize];
    private IAudioDevice _device = new SilentAudioDevice();
    private long _count;
    private string? _music;
    private float _soundVolume = 1f;
    private float _musicVolume = 0.5f;
    private bool _soundMuted;
    private bool _musicMuted;

    public FramePhase Phase => FramePhase.LateFrame;

    public IAudioDevice Device => _device;

    /// <summary>Raised for every request, after it is recorded.</summary>
    public event Action<SoundEvent>? Played;

    public float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = Clamp(value);
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Clamp(value);
            _device.SetLoopVolume(EffectiveMusicVolume);
        }
    }

    public bool SoundMuted
    {
        get => _soundMuted;
        set => _soundMuted = value;
    }

    public bool MusicMuted
    {
        get => _musicMuted;
        set
        {
            _musicMuted = value;
            _device.SetLoopVolume(EffectiveMusicVolume);
        }
    }

    public float EffectiveMusicVolume => _musicMuted ? 0f : _musicVolume;

    /// <summary>The loop playing now, if any.</summary>
    public string? Music => _music;

    /// <summary>Requests recorded so far (the history keeps the last <see cref="HistorySize"/>).</summary>
    public long Count => _count;

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Adds a clip (once per name; a second one with the same name is ignored).</summary>
    public void Register(SoundClip clip)
    {
        if (!_clips.TryAdd(clip.Name, clip)) return;
        _device.Load(clip);
    }

    /// <summary>Hands playing over to another device: it gets every clip, and the music carries on there.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _device.StopLoop();
        _device = device;
        foreach (var clip in _clips.Values) device.Load(clip);
        if (_music is not null) device.PlayLoop(_music, EffectiveMusicVolume);
    }

    /// <summary>Switches to the silent device, saying once in the log why the game makes no sound.</summary>
    public void UseSilence(string reason)
    {
        UseDevice(new SilentAudioDevice());
        Log.Info($"audio: {reason}; the game runs silent");
    }

    /// <summary>Plays a registered clip once at <paramref name="volume"/> times the sound volume.</summary>
    public void Play(string cue, float volume = 1f, float pitch = 1f)
    {
        if (!_clips.ContainsKey(cue))
        {
            Log.Warning($"audio: no clip named '{cue}'");
            return;
        }
        var heard = _soundMuted ? 0f : Clamp(volume) * _soundVolume;
        Record(new SoundEvent(cue, SoundChannel.Sound, heard, pitch, Now, Frame));
        if (heard > 0f) _device.Play(cue, heard, pitch);
    }

    /// <summary>Starts a registered clip as the music loop (nothing new if it is already playing).</summary>
    public void PlayMusic(string cue)
    {
        if (_music == cue) return;
        if (!_clips.ContainsKey(cue))
        {
            Log.Warning($"audio: no clip named '{cue}'");
            return;
        }
        _music = cue;
        Record(new SoundEvent(cue, SoundChannel.Music, EffectiveMusicVolume, 1f, Now, Frame));
        _device.PlayLoop(cue, EffectiveMusicVolume);
    }

    public void StopMusic()
    {
        _music = null;
        _device.StopLoop();
    }

    /// <summary>The recorded requests, oldest first.</summary>
    public List<SoundEvent> History()
    {
        var n = (int)Math.Min(_count, HistorySize);
        var list = new List<SoundEvent>(n);
        for (var i = _count - n; i < _count; i++) list.Add(_history[i % HistorySize]);
        return list;
    }

    /// <summary>How many recorded requests (still in the history) were for <paramref name="cue"/>.</summary>
    public int CountOf(string cue)
    {
        var n = 0;
        foreach (var e in History())
            if (e.Cue == cue) n++;
        return n;
    }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        _device.Update();
    }

    // Systems are made by the runtime they serve, on its thread, so the current one is ours.
    private static double Now => Runtime.CurrentOrNull?.Time.Time ?? 0.0;
    private static long Frame => Runtime.CurrentOrNull?.Time.FrameCount ?? 0;

    private void Record(SoundEvent e)
    {
        _history[_count % HistorySize] = e;
        _count++;
        Played?.Invoke(e);
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
