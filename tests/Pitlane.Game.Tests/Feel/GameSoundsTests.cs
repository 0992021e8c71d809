/*
 * Plays the playground through a driver and checks the sounds recorded by its audio system. The
 * usual pattern is to note audio.Count, act, and read only the newer events with Since. The first
 * test shares one save file between two drivers in turn, to show that purchases restored at
 * start-up unlock without sound. The others run without a store and check the rising coin pitch,
 * and what reaches an audio device under volume and mute settings.
 */
using Pitlane.Engine;
using Pitlane.Engine.Audio;
using Pitlane.Game.Feel;
using Pitlane.Game.Tests.Playground;
using L = Pitlane.Game.Content.PlaygroundLayout;

namespace Pitlane.Game.Tests.Feel;

/// <summary>The playground's sounds, heard through the audio service's event stream in headless runs.</summary>
public sealed class GameSoundsTests : IDisposable
{
    /// <summary>
    /// Each test gets its own directory, because xUnit creates a new instance of the class per
    /// test.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("pitlane-sounds-").FullName;

    public void Dispose()
    {
        // A file that is still in use leaves the directory behind rather than failing a test that
        // has passed.
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Each call opens the same path, so a second store sees what the first one saved.
    /// </summary>
    private SqlitePreferences OpenStore() => new(Path.Combine(_directory, SqlitePreferences.FileName));

    private static AudioSystem Audio(PlaygroundDriver driver) => driver.Host.Runtime.GetSystem<AudioSystem>();

    /// <summary>
    /// Count is a running total, while the history may hold fewer events. With 100 in the history,
    /// a total of 250 and a mark of 240, ten are new, so 90 are skipped. If more are new than the
    /// history holds, the skip stops at 0 and all held events are returned.
    /// </summary>
    private static List<SoundEvent> Since(AudioSystem audio, long mark) =>
        audio.History().Skip((int)Math.Max(0, audio.History().Count - (audio.Count - mark))).ToList();

    private static int Count(IEnumerable<SoundEvent> events, string cue) => events.Count(e => e.Cue == cue);

    [Fact]
    public void A_round_of_play_is_heard_event_by_event_and_a_replayed_purchase_is_not()
    {
        // The block closes the store before the same file is opened again below.
        using (var store = OpenStore())
        {
            var driver = new PlaygroundDriver(store);
            var audio = Audio(driver);
            var start = audio.History();
            Assert.Equal([GameSounds.Music], start.Where(e => e.Channel == SoundChannel.Music).Select(e => e.Cue));
            Assert.DoesNotContain(start, e => e.Channel == SoundChannel.Sound);

            var mark = audio.Count;
            driver.Tap("Add Cash");
            var tap = Since(audio, mark);
            Assert.Equal(1, Count(tap, GameSounds.Click));
            Assert.Equal(1, Count(tap, GameSounds.Coin));

            // Paying the cabinet ticks the till (not every frame), then chimes once when it is bought.
            mark = audio.Count;
            Assert.True(driver.WalkTo(L.CabinetZone), $"stuck at {driver.PlayerPosition}");
            driver.Wait(L.BuyDelay + 1.5f);
            var buying = Since(audio, mark);
            Assert.Equal(1, Count(buying, GameSounds.Chime));
            var tills = buying.Where(e => e.Cue == GameSounds.Till).ToList();
            Assert.InRange(tills.Count, 3, 30);
            // Pairs each till with the next and requires 0.09 s between them; the 1e-6 absorbs
            // floating-point error.
            Assert.All(tills.Zip(tills.Skip(1)), p => Assert.True(p.Second.Time - p.First.Time >= 0.09 - 1e-6));
            // The last tick may share the chime's frame but must not follow it.
            Assert.True(buying.Last(e => e.Cue == GameSounds.Till).Frame <= buying.Single(e => e.Cue == GameSounds.Chime).Frame);
            Assert.Equal(0, Count(buying, GameSounds.Coin));   // spending is not earning

            // Picking up six, handing them to the press: one sound per item, and the press's own pile.
            mark = audio.Count;
            Assert.True(driver.WalkTo(L.ProducerZone));
            driver.Wait(2f);
            Assert.Equal(L.PlayerCapacity, Count(Since(audio, mark), GameSounds.Pickup));
            mark = audio.Count;
            Assert.True(driver.WalkTo(L.ProcessorInputZone));
            driver.Wait(2.5f);
            var pressing = Since(audio, mark);
            Assert.Equal(L.PlayerCapacity, Count(pressing, GameSounds.Drop));
            Assert.True(Count(pressing, GameSounds.Stack) > 0, "parts landing on the press's output pile");
            // A hand-over is the carrier's sound only, never a stack sound in the same frame.
            var dropFrames = pressing.Where(e => e.Cue == GameSounds.Drop).Select(e => e.Frame).ToHashSet();
            Assert.DoesNotContain(pressing, e => e.Cue == GameSounds.Stack && dropFrames.Contains(e.Frame));

            // Selling at the counter pays coin by coin.
            Assert.True(driver.WalkTo(L.ProcessorOutputZone));
            driver.Wait(2.5f);
            mark = audio.Count;
            Assert.True(driver.WalkTo(L.ConsumerZone));
            // The wait grows with the load: one sale delay per carried item, plus two seconds of
            // margin.
            driver.Wait(2f + L.PlayerCapacity * L.SaleDelay);
            // Compared with the number actually sold, so the test expects one coin per sale
            // without fixing how many sales there are.
            Assert.Equal(driver.Scene.Sale.Sold, Count(Since(audio, mark), GameSounds.Coin));

            // Buying the room and walking through its door: chime, then the door swings.
            driver.Tap("Add Cash");
            driver.Tap("Add Cash");
            Assert.True(driver.WalkTo(L.RoomZone));
            driver.Wait(L.BuyDelay + 2.5f);
            Assert.True(driver.Scene.Door.Enabled);
            mark = audio.Count;
            // The target lies 2 m short of the free zone along z, and the walk may take up to 600
            // frames.
            Assert.True(driver.WalkTo(L.FreeZone - new System.Numerics.Vector3(0f, 0f, 2f), maxFrames: 600));
            Assert.True(Count(Since(audio, mark), GameSounds.Door) >= 1);
        }

        using (var store = OpenStore())
        {
            // Start-up replays both purchases: they unlock again, silently.
            var again = new PlaygroundDriver(store);
            again.Wait(0.5f);
            // These two checks prove that the purchases really came back; without them the silence
            // below could just mean an empty store.
            Assert.NotNull(again.Host.Runtime.FindObject("Tool Cabinet"));
            Assert.True(again.Scene.Door.Enabled);
            Assert.Equal(0, Audio(again).CountOf(GameSounds.Chime));
            Assert.Equal(0, Audio(again).CountOf(GameSounds.Coin));
        }
    }

    [Fact]
    public void A_quick_run_of_coins_climbs_a_semitone_a_coin_up_to_an_octave_and_starts_again_after_a_pause()
    {
        var driver = new PlaygroundDriver();
        var audio = Audio(driver);
        // Fifteen coins cover the starting pitch, twelve semitone steps and two more that must
        // stay at the top.
        for (var i = 0; i < 15; i++)
        {
            driver.Scene.Cash.Add(5);
            driver.Host.Run(12);   // 0.2 s apart, as a car's banknotes fall
        }
        var run = audio.History().Where(e => e.Cue == GameSounds.Coin).Select(e => e.Pitch).ToList();
        Assert.Equal(15, run.Count);
        Assert.Equal(1f, run[0]);
        // Each semitone multiplies the pitch by the twelfth root of two: coin 7 after the first
        // gives about 1.498, and coin 12 exactly doubles it.
        for (var i = 1; i <= 12; i++) Assert.Equal(MathF.Pow(2f, i / 12f), run[i], 4);
        Assert.Equal([2f, 2f], run.Skip(13).Select(p => MathF.Round(p, 4)));

        driver.Wait(1f);
        driver.Scene.Cash.Add(5);
        // A one-second pause ends the run and the pitch returns to 1, while the 0.2 s gaps above
        // did not.
        Assert.Equal(1f, audio.History().Last(e => e.Cue == GameSounds.Coin).Pitch);
    }

    [Fact]
    public void Muted_sound_is_still_recorded_but_never_reaches_the_device_and_the_music_follows_its_own_mute()
    {
        var driver = new PlaygroundDriver();
        var audio = Audio(driver);
        var device = new RecordingAudioDevice();
        // The device is swapped in after start-up, so the system has to load the clips into it and
        // restart the running music loop.
        audio.UseDevice(device);
        Assert.Contains(GameSounds.Coin, device.Loaded);
        Assert.Equal([GameSounds.Music], device.Loops);   // the loop carries over to the new device

        audio.SoundVolume = 0.5f;
        driver.Tap("Add Cash");
        // Single also proves that the tap played just one coin on the device.
        Assert.Equal(0.5f, device.Played.Single(p => p.Clip == GameSounds.Coin).Volume);

        audio.SoundMuted = true;
        audio.MusicMuted = true;
        driver.Scene.Cash.Add(1);
        // The muted coin is the newest event and is recorded at volume 0; the device still has
        // only the earlier one.
        Assert.Equal(0f, audio.History().Last().Volume);
        Assert.Single(device.Played, p => p.Clip == GameSounds.Coin);
        Assert.Equal(0f, device.LoopVolume);

        audio.MusicMuted = false;
        // Only the music is unmuted, and it returns to its own volume, not to the 0.5 set for
        // sounds.
        Assert.Equal(audio.MusicVolume, device.LoopVolume);
    }
}
