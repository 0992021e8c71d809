/*
 * Tests the audio system through a fake device that writes down the calls it receives, and tests
 * the code that synthesises clips and encodes them as WAV. Clips, music and volumes are set on the
 * system first and a device may be attached later, so the recorded calls show which state is
 * handed over at that moment. The system's own count and history of sounds are checked separately
 * from the device.
 */
using Pitlane.Engine.Audio;

namespace Pitlane.Engine.Tests.Audio;

public class AudioSystemTests
{
    private sealed class Device : IAudioDevice
    {
        /// <summary>
        /// One list for the different kinds of call, so a test can compare their order as well as
        /// their content.
        /// </summary>
        public readonly List<string> Calls = new();
        public bool IsAudible => true;
        public void Load(SoundClip clip) => Calls.Add("load " + clip.Name);
        /// <summary>
        /// The invariant culture keeps the decimal point the same on any machine, and the format
        /// drops trailing zeros, so 1 is written as "1" and 0.25 as "0.25".
        /// </summary>
        public void Play(string clip, float volume, float pitch) => Calls.Add(FormattableString.Invariant($"play {clip} {volume:0.##} {pitch:0.##}"));
        public void PlayLoop(string clip, float volume) => Calls.Add(FormattableString.Invariant($"loop {clip} {volume:0.##}"));
        public void SetLoopVolume(float volume) => Calls.Add(FormattableString.Invariant($"loop volume {volume:0.##}"));
        public void StopLoop() => Calls.Add("stop loop");
        public void Update() { }
        public void Dispose() { }
    }

    private static SoundClip Clip(string name) => new(name, Synth.Tone(Waveform.Sine, 440f, 440f, 0.05f));

    [Fact]
    public void A_new_device_gets_every_clip_and_the_running_loop_and_hears_volumes_after_the_settings()
    {
        var runtime = new Runtime();
        var audio = runtime.GetSystem<AudioSystem>();
        audio.Register(Clip("a"));
        audio.Register(Clip("a"));   // one clip per name
        audio.Register(Clip("song"));
        audio.MusicVolume = 0.5f;
        audio.PlayMusic("song");
        audio.PlayMusic("song");     // already playing: nothing new
        var device = new Device();
        audio.UseDevice(device);
        audio.SoundVolume = 2f;      // clamped to 1
        audio.Play("a", 0.5f, 1.5f);
        audio.SoundVolume = 0.5f;
        audio.Play("a", 0.5f);

        // The loads and the loop come from attaching the device. The first sound is 0.5 times a
        // setting clamped to 1, the second 0.5 times 0.5, with pitch 1 when none is given.
        Assert.Equal(["load a", "load song", "loop song 0.5", "play a 0.5 1.5", "play a 0.25 1"], device.Calls);
        Assert.Equal(3, audio.Count);   // the music start and two sounds
    }

    [Fact]
    public void An_unknown_clip_is_a_warning_not_a_recorded_sound_and_the_history_keeps_the_latest_in_order()
    {
        var runtime = new Runtime();
        var audio = runtime.GetSystem<AudioSystem>();
        audio.Play("nope");
        Assert.True(Log.Contains(LogLevel.Warning, "no clip named 'nope'"));
        Assert.Equal(0, audio.Count);

        audio.Register(Clip("a"));
        audio.Register(Clip("b"));
        // The pitch numbers the plays from 1. Ten more than the history holds pushes out pitches 1
        // to 10, so the oldest one left is 11.
        for (var i = 0; i < AudioSystem.HistorySize + 10; i++) audio.Play(i % 2 == 0 ? "a" : "b", pitch: 1f + i);
        var history = audio.History();
        Assert.Equal(AudioSystem.HistorySize, history.Count);
        Assert.Equal(11f, history[0].Pitch);
        Assert.Equal(AudioSystem.HistorySize + 10f, history[^1].Pitch);
    }

    [Fact]
    public void Clips_made_in_code_end_in_silence_and_become_valid_mono_wav_files()
    {
        Assert.Equal(880f, Synth.Note(12), 2);
        var tone = Synth.Tone(Waveform.Square, 300f, 600f, 0.2f);
        Assert.Equal((int)(0.2f * Synth.SampleRate), tone.Length);
        Assert.True(tone.Max() > 0.3f);
        Assert.True(Math.Abs(tone[^1]) < 1e-3f, "no click at the end");

        var wav = new SoundClip("t", tone).ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size field leaves out its own 4 bytes and the 4-byte tag before it, hence the
        // 8.
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));                     // mono
        Assert.Equal(Synth.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(tone.Length * 2, BitConverter.ToInt32(wav, 40));       // 16-bit samples
        // A 44-byte header followed by two bytes per sample.
        Assert.Equal(44 + tone.Length * 2, wav.Length);
    }
}
