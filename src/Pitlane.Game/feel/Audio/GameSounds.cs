/*
 * Fills an audio system with synthesised clips, stored under the string names SoundObserver plays
 * them by. Each effect is built from tones, some layered with Mix or softened with LowPass, and
 * ends in Normalize, so the level applies to the finished wave. Register runs whenever an observer
 * is enabled and returns early if the set is already there. MusicLoop writes the one long clip
 * note by note from two number tables.
 */
using Pitlane.Engine.Audio;
using static Pitlane.Engine.Audio.Synth;

namespace Pitlane.Game.Feel;

/// <summary>
/// The garage's sounds by name and the recipes that make them: short synthesised waves, so the game
/// ships no sound files. Registered once per audio system.
/// </summary>
public static class GameSounds
{
    public const string Pickup = "pickup";
    public const string Drop = "drop";
    public const string Stack = "stack";
    public const string Coin = "coin";
    public const string Till = "till";
    public const string Chime = "chime";
    public const string Lift = "lift";
    public const string Paint = "paint";
    public const string Wash = "wash";
    public const string Truck = "truck";
    public const string Door = "door";
    public const string Click = "click";
    public const string Music = "music";

    /// <summary>
    /// Kept by hand: Register does not read this list, so a new sound needs its constant, its entry
    /// here and its own recipe.
    /// </summary>
    public static readonly string[] All = [Pickup, Drop, Stack, Coin, Till, Chime, Lift, Paint, Wash, Truck, Door, Click, Music];

    public static void Register(AudioSystem audio)
    {
        // Music is registered last, so finding it means the whole set went in. Moved earlier, it
        // could make a half-finished registration pass for complete.
        if (audio.HasClip(Music)) return;
        audio.Register(new SoundClip(Pickup, Normalize(Tone(Waveform.Sine, 620f, 1040f, 0.08f), 0.7f)));
        audio.Register(new SoundClip(Drop, Normalize(Tone(Waveform.Triangle, 520f, 300f, 0.09f), 0.7f)));
        audio.Register(new SoundClip(Stack, Normalize(Mix(
            (0f, Tone(Waveform.Square, 240f, 170f, 0.06f, volume: 0.5f)),
            (0f, LowPass(Tone(Waveform.Noise, 1f, 1f, 0.03f), 0.4f))), 0.5f)));
        // The second note is five steps higher and starts at 0.045 s, halfway through the first
        // one's 0.09 s, so the two overlap.
        audio.Register(new SoundClip(Coin, Normalize(Mix(
            (0f, Tone(Waveform.Sine, Note(27), Note(27), 0.09f)),
            (0.045f, Tone(Waveform.Sine, Note(32), Note(32), 0.16f))), 0.6f)));
        audio.Register(new SoundClip(Till, Normalize(Mix(
            (0f, LowPass(Tone(Waveform.Noise, 1f, 1f, 0.035f), 0.6f)),
            (0f, Tone(Waveform.Square, 1800f, 1500f, 0.03f, volume: 0.3f))), 0.35f)));
        // The notes lie 0, 4, 7 and 12 steps above the first, a major chord up to the octave, and
        // start 0.08 s apart so that they ring together.
        audio.Register(new SoundClip(Chime, Normalize(Mix(
            (0f, Tone(Waveform.Sine, Note(15), Note(15), 0.5f)),
            (0.08f, Tone(Waveform.Sine, Note(19), Note(19), 0.5f)),
            (0.16f, Tone(Waveform.Sine, Note(22), Note(22), 0.5f)),
            (0.24f, Tone(Waveform.Sine, Note(27), Note(27), 0.7f))), 0.75f)));
        audio.Register(new SoundClip(Lift, Normalize(LowPass(Tone(Waveform.Saw, 85f, 150f, 0.7f, attack: 0.08f), 0.25f), 0.5f)));
        audio.Register(new SoundClip(Paint, Normalize(LowPass(Tone(Waveform.Noise, 1f, 1f, 0.55f, attack: 0.05f, seed: 7), 0.5f), 0.4f)));
        audio.Register(new SoundClip(Wash, Normalize(Mix(
            (0f, LowPass(Tone(Waveform.Noise, 1f, 1f, 0.8f, attack: 0.1f, seed: 11), 0.15f)),
            (0f, Tone(Waveform.Sine, 120f, 90f, 0.8f, attack: 0.1f, volume: 0.3f))), 0.45f)));
        audio.Register(new SoundClip(Truck, Normalize(Mix(
            (0f, LowPass(Tone(Waveform.Saw, 62f, 48f, 0.9f, attack: 0.1f), 0.2f)),
            (0f, LowPass(Tone(Waveform.Noise, 1f, 1f, 0.9f, attack: 0.1f, volume: 0.3f, seed: 5), 0.1f))), 0.5f)));
        audio.Register(new SoundClip(Door, Normalize(Mix(
            (0f, Tone(Waveform.Triangle, 320f, 190f, 0.16f)),
            (0.12f, LowPass(Tone(Waveform.Noise, 1f, 1f, 0.05f, seed: 3), 0.5f))), 0.5f)));
        audio.Register(new SoundClip(Click, Normalize(Tone(Waveform.Square, 1200f, 900f, 0.025f, attack: 0.001f), 0.35f)));
        audio.Register(new SoundClip(Music, MusicLoop()));
    }

    /// <summary>Eight bars of a soft arpeggio over a low drone: quiet, and seamless when looped.</summary>
    private static float[] MusicLoop()
    {
        const float beat = 0.25f;
        int[] chords = [-12, -7, -9, -5]; // A, D, C, E roots under A4
        int[] pattern = [0, 7, 12, 16, 19, 16, 12, 7];
        var parts = new List<(float, float[])>();
        for (var bar = 0; bar < 8; bar++)
        {
            // Eight bars run the four roots twice: bar 5 takes 5 % 4 = 1, root -7.
            var root = chords[bar % chords.Length];
            var barStart = bar * pattern.Length * beat;
            parts.Add((barStart, Tone(Waveform.Sine, Note(root - 12), Note(root - 12), pattern.Length * beat, attack: 0.2f, volume: 0.35f)));
            for (var i = 0; i < pattern.Length; i++)
            {
                var n = root + pattern[i];
                // A note lasts 0.25 × 1.6 = 0.4 s but the next starts after 0.25 s, so neighbours
                // blend over 0.15 s.
                parts.Add((barStart + i * beat, Tone(Waveform.Triangle, Note(n), Note(n), beat * 1.6f, attack: 0.01f, volume: 0.22f)));
            }
        }
        var mix = Mix(parts.ToArray());
        // The last note's tail is folded onto the start so the loop has no seam.
        var length = (int)(8 * pattern.Length * beat * SampleRate);
        var loop = new float[length];
        // The last note starts at 15.75 s and ends near 16.15 s in a loop of 16 s; the modulo adds
        // that 0.15 s to what the first samples already hold.
        for (var i = 0; i < mix.Length; i++) loop[i % length] += mix[i];
        // Levelled only after the fold, since the added tail can raise peaks at the start.
        return Normalize(loop, 0.45f);
    }
}
