/*
 * Plays the playground headless to a chosen moment, draws one frame of it in a real window and
 * checks the pixels where the scene's own positions say things must appear. Each staging method
 * moves the player through a Stage and returns a check, which runs later on the Shot that
 * Stage.Shoot produces. Stage and window share one size, so a world point projected by the camera
 * maps straight to a pixel. Colour checks compare hue or use loose thresholds, since lighting
 * changes the exact values.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.Raylib.Tests;
using Pitlane.Engine.UI;
using Pitlane.Game.Scenes;
using Tarvo.IdleGame;
using L = Pitlane.Game.Content.PlaygroundLayout;

namespace Pitlane.Desktop.Tests;

/// <summary>
/// The playground as a player sees it: each case walks the player headless into a moment of play,
/// then draws that moment in the real window and checks the screenshot where the scene says the
/// piece must show. The pictures stay in the test output's "screenshots" folder for people to look at.
/// </summary>
[Collection(PlaygroundWindowCollection.Name)]
public class PlaygroundScreenshotTests
{
    private const int Width = 540, Height = 960;
    private static readonly string ShotDirectory = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public static TheoryData<string> Moments => new() { "producer", "press", "counter", "paying", "doorway", "free-zone" };

    [SkippableTheory]
    [MemberData(nameof(Moments))]
    public void Each_moment_of_play_shows_its_pieces_where_the_scene_puts_them(string moment)
    {
        TestDisplay.Require();
        var play = new Stage();
        // The staging runs here, before a window opens, so a player who gets stuck fails the case
        // early; only the returned check needs the picture.
        Action<Shot> check = moment switch
        {
            "producer" => StandOnTheProducer(play),
            "press" => FeedThePress(play),
            "counter" => SellAtTheCounter(play),
            "paying" => PayForTheCabinet(play),
            "doorway" => WalkThroughTheDoor(play),
            "free-zone" => StandOnTheFreeZone(play),
            _ => throw new ArgumentOutOfRangeException(nameof(moment)),
        };
        using var shot = play.Shoot(Path.Combine(ShotDirectory, $"playground-{moment}.png"));
        check(shot);
    }

    // ---- moments ------------------------------------------------------------------------------

    private static Action<Shot> StandOnTheProducer(Stage play)
    {
        Assert.True(play.WalkTo(L.ProducerZone), $"stuck at {play.PlayerPosition}");
        // TimeLeft counts down, so the elapsed share is (TotalTime - TimeLeft) / TotalTime. The
        // accepted range of 0.4 to 0.7 means the ring is filled to between 144 and 252 degrees.
        var timer = play.Scene.Producer.Timer;
        // Mid-cycle, with room left on the carried stack, so the ring is part filled.
        Assert.True(play.Host.RunUntil(() => play.Scene.PlayerStack.Count >= 2 && timer.TotalTime > 0f
            && (timer.TotalTime - timer.TimeLeft) / timer.TotalTime is > 0.4f and < 0.7f, 240));
        return shot =>
        {
            // The ring lies on the pad around the player, white where it has filled (it starts at the
            // far side and runs clockwise).
            var centre = L.ProducerZone + new Vector3(0f, 0.04f, 0f);
            var white = 0;
            // Takes 19 samples from 30 to 120 degrees, all inside the part filled at 40 % (144
            // degrees). Only six must be white, which leaves room for the player or the pile to
            // cover some.
            for (var deg = 30; deg <= 120; deg += 5)
            {
                // Angle 0 points to world +z, the far side, and 90 degrees to +x, the right. That
                // is why sine drives x and cosine drives z.
                var a = deg * MathF.PI / 180f;
                if (shot.IsWhite(centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * RingMiddle)) white++;
            }
            Assert.True(white >= 6, $"only {white} white ring pixels on the producer's pad");

            // The carried pile rises over the player's head in the scrap colour.
            var top = shot.Play.Scene.PlayerStack.Data[^1].View.Transform.Position + new Vector3(0f, L.ItemSize.Y / 2f, 0f);
            // The floor is the alternative colour because it is what would show there if the pile
            // were missing.
            Assert.True(shot.CloserTo(top, L.RawColor, L.FloorColor), $"the top carried item does not show at {top}: {shot.At(top)}");
        };
    }

    private static Action<Shot> FeedThePress(Stage play)
    {
        // The player must first collect from the producer, or there is nothing to feed into the
        // press.
        Assert.True(play.WalkTo(L.ProducerZone));
        play.Wait(2f);
        Assert.True(play.WalkTo(L.ProcessorInputZone), $"stuck at {play.PlayerPosition}");
        play.Wait(1.2f); // the counter has faded in
        return shot => shot.ShowsText(play.Runtime.FindObject("Press Input")!.GetComponentInChildren<StackCountView>()!.GameObject.GetComponent<Canvas>()!);
    }

    /// <summary>
    /// Follows the whole chain: collect scrap, feed the press, pick up the finished parts, carry
    /// them to the counter. Each wait gives the transfer or the press time to work, so shortening
    /// one can leave the counter empty.
    /// </summary>
    private static Action<Shot> SellAtTheCounter(Stage play)
    {
        Assert.True(play.WalkTo(L.ProducerZone));
        play.Wait(2f);
        Assert.True(play.WalkTo(L.ProcessorInputZone));
        play.Wait(2.5f);
        Assert.True(play.WalkTo(L.ProcessorOutputZone));
        play.Wait(2f);
        Assert.True(play.WalkTo(L.ConsumerZone), $"stuck at {play.PlayerPosition}");
        play.Wait(1f);
        return shot =>
        {
            var counter = play.Scene.Consumer.SelfStack!;
            // Also guards Data[0] below: an empty counter fails with this message instead of an
            // index error.
            Assert.True(counter.Count > 0, "nothing on the counter to see");
            var item = counter.Data[0].View.Transform.Position + new Vector3(0f, L.ItemSize.Y, 0f);
            Assert.True(shot.CloserTo(item, L.PartColor, L.DeskColor), $"the part on the counter does not show at {item}: {shot.At(item)}");
            shot.ShowsText(play.Runtime.FindObject("Service Counter")!.GetComponentInChildren<StackCountView>()!.GameObject.GetComponent<Canvas>()!);
        };
    }

    private static Action<Shot> PayForTheCabinet(Stage play)
    {
        play.Tap("Add Cash");
        // Fetched before the walk, so the same label can be watched while the price falls and read
        // again after the drawing.
        var price = play.Runtime.FindObject("Cabinet Zone")!.GetComponentInChildren<BuyZoneView>()!.GetComponentInChildren<Text>()!;
        Assert.True(play.WalkTo(L.CabinetZone), $"stuck at {play.PlayerPosition}");
        // Stops at the first frame in which the price has dropped, within 120 frames (two
        // seconds), so that the picture catches the payment under way.
        Assert.True(play.Host.RunUntil(() => int.Parse(price.Value) < L.CabinetPrice, 120), "paying never started");
        play.Host.Run(2);
        return shot =>
        {
            // Checked again because the simulation has moved on since staging; a price of 0 would
            // mean the payment is over.
            Assert.True(int.Parse(price.Value) is > 0 and < L.CabinetPrice, $"the price reads {price.Value} while paying");
            // Only the light letters are counted here; no dark plate is expected behind the price.
            shot.ShowsText(price.GameObject.GetComponentInParent<Canvas>()!, onPlate: false);
        };
    }

    private static Action<Shot> WalkThroughTheDoor(Stage play)
    {
        // The cash is added up front, for both the cabinet and the room bought below.
        for (var i = 0; i < 3; i++) play.Tap("Add Cash");
        Assert.True(play.WalkTo(L.CabinetZone));
        // Stays on the zone for the buying delay plus a margin for the payment itself; walking on
        // too soon would leave the purchase unfinished.
        play.Wait(L.BuyDelay + 1.5f);
        Assert.True(play.WalkTo(L.RoomZone), $"stuck at {play.PlayerPosition}");
        play.Wait(L.BuyDelay + 2.5f);
        // Stops short of the wall by the trigger's offset, centred on the doorway, so the player
        // sets off the door without passing through it.
        Assert.True(play.WalkTo(new Vector3(0f, 0f, L.WallZ - L.DoorTriggerOffset)), $"stuck at {play.PlayerPosition}");
        play.Wait(0.5f);
        return shot =>
        {
            // The door has swung away, so the doorway shows the room's floor, not the door.
            var doorway = new Vector3(L.DoorHalfWidth * 0.5f, 0.05f, L.WallZ + 0.6f);
            // A closed door would cover this point, so its colour is the alternative to the room's
            // floor.
            Assert.True(shot.CloserTo(doorway, L.RoomFloorColor, L.DoorColor), $"the doorway at {doorway} still shows the door: {shot.At(doorway)}");
        };
    }

    private static Action<Shot> StandOnTheFreeZone(Stage play)
    {
        for (var i = 0; i < 3; i++) play.Tap("Add Cash");
        Assert.True(play.WalkTo(L.CabinetZone));
        play.Wait(L.BuyDelay + 1.5f);
        Assert.True(play.WalkTo(L.RoomZone));
        play.Wait(L.BuyDelay + 2.5f);
        Assert.True(play.WalkTo(L.FreeZone), $"stuck at {play.PlayerPosition}");
        // Waits out the button's fade, as a half-faded button could miss the purple thresholds.
        play.Wait(L.UnlockButtonFade + 0.3f);
        return shot =>
        {
            var button = play.Scene.UnlockButton.GameObject.GetComponent<RectTransform>()!.Rect;
            var purple = 0;
            // Samples every fourth pixel, four pixels in from the edges. Purple here means blue
            // over green by more than 60 and red over green by more than 20, so white lettering
            // and grey do not count.
            for (var y = button.YMin + 4f; y < button.YMax - 4f; y += 4f)
            for (var x = button.XMin + 4f; x < button.XMax - 4f; x += 4f)
                if (shot.Pixel(new Vector2(x, y)) is var (r, g, b) && b > g + 60 && r > g + 20) purple++;
            Assert.True(purple > 50, $"only {purple} purple pixels on the unlock button");
        };
    }

    /// <summary>Middle of the ring's band, metres from its centre (a 1.5 m ring, inner edge at 72 %).</summary>
    private const float RingMiddle = 0.75f * 0.86f;

    // ---- staging ------------------------------------------------------------------------------

    /// <summary>The playground on a fresh in-memory profile, walked with the stick as a finger would.</summary>
    private sealed class Stage
    {
        /// <summary>
        /// Where the finger goes down: the middle of the 540-pixel width, 300 pixels above the
        /// bottom.
        /// </summary>
        private static readonly Vector2 Press = new(270f, 300f);

        public Stage()
        {
            Host = new HeadlessHost(preferences: new MemoryPreferences());
            // Set before the scene is built and equal to the window's size, so layout and
            // projection agree with the screenshot's pixels.
            Host.Runtime.ScreenSize = new Vector2(Width, Height);
            Scene = CorePlaygroundScene.BuildScene(Host.Runtime);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public Runtime Runtime => Host.Runtime;
        public CorePlayground Scene { get; }
        public Vector3 PlayerPosition => Scene.Player.Transform.Position;

        /// <summary>
        /// Steers towards the target, aiming afresh each frame, and returns true within 0.25 m on
        /// the ground plane; height is ignored. It does not plan a path round obstacles, so a
        /// blocked player returns false after maxFrames, 15 seconds at 60 steps a second.
        /// </summary>
        public bool WalkTo(Vector3 target, int maxFrames = 900)
        {
            var held = false;
            // The finger is lifted on success and on failure alike, so the player stops and the
            // next walk begins with a new press.
            try
            {
                for (var i = 0; i < maxFrames; i++)
                {
                    var to = target - PlayerPosition;
                    var flat = new Vector2(to.X, to.Z);
                    // Tested before the finger goes down, so a player already there causes no
                    // input. It also keeps a zero-length vector away from Normalize below.
                    if (flat.Length() <= 0.25f) return true;
                    // The press gets a step of its own, so the stick has its starting point before
                    // the first drag.
                    if (!held)
                    {
                        Host.PointerDown(Press);
                        Host.Step();
                        held = true;
                    }
                    // Camera heading 0: screen up is world +z, screen right is world +x.
                    Host.PointerMove(Press + Vector2.Normalize(flat) * 60f);
                    Host.Step();
                }
                return false;
            }
            finally
            {
                if (held)
                {
                    Host.PointerUp();
                    Host.Step();
                }
            }
        }

        /// <summary>
        /// Converts seconds to steps at 60 a second, rounding up: 2.5 s runs 150 steps.
        /// </summary>
        public void Wait(float seconds) => Host.Run((int)MathF.Ceiling(seconds * 60f));

        public void Tap(string name) => Host.Click(Runtime.FindObject(name)!.GetComponent<RectTransform>()!.Rect.Center);

        /// <summary>Draws the next frame of this moment in the window and reads it back.</summary>
        public Shot Shoot(string path)
        {
            var result = RaylibWindow.Run(Runtime, new WindowOptions
            {
                Width = Width,
                Height = Height,
                Frames = 1,
                ScreenshotPath = path,
                Uncapped = true,
                FixedDeltaTime = 1f / 60f,
            });
            // Confirms that the window wrote the requested file, before it is loaded.
            Assert.Equal(Path.GetFullPath(path), result.Screenshot);
            Runtime.MakeCurrent();
            // The Shot takes ownership of the loaded image and unloads it when disposed.
            return new Shot(this, Raylib_cs.Raylib.LoadImage(path));
        }
    }

    /// <summary>
    /// Pairs the picture with the stage it came from. World points are projected through the static
    /// Camera.Main, so the stage's runtime must still be current and its camera unmoved since the
    /// drawing.
    /// </summary>
    private sealed class Shot(Stage play, Raylib_cs.Image image) : IDisposable
    {
        public Stage Play { get; } = play;

        public (int R, int G, int B) Pixel(Vector2 engineScreen)
        {
            var x = Math.Clamp((int)engineScreen.X, 0, Width - 1);
            // Flips y, since the engine counts up from the bottom and the image down from the top.
            // Points outside the picture read its edge pixel, so callers that care must check the
            // bounds themselves.
            var y = Math.Clamp(Height - 1 - (int)engineScreen.Y, 0, Height - 1);
            var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
            return (c.R, c.G, c.B);
        }

        public (int R, int G, int B) At(Vector3 world)
        {
            var p = Camera.Main!.WorldToScreenPoint(world);
            return Pixel(new Vector2(p.X, p.Y));
        }

        public bool IsWhite(Vector3 world) => At(world) is { R: > 215, G: > 215, B: > 215 };

        /// <summary>Whether the pixel's hue is nearer one colour than the other, whatever the lighting did to its brightness.</summary>
        public bool CloserTo(Vector3 world, Color expected, Color instead)
        {
            // The pixel is scaled from 0–255 to 0–1 and all three colours are reduced to chroma
            // before measuring. A tie counts as not closer.
            var (r, g, b) = At(world);
            var seen = Chroma(new Vector3(r, g, b) / 255f);
            return Vector3.Distance(seen, Chroma(new Vector3(expected.R, expected.G, expected.B)))
                < Vector3.Distance(seen, Chroma(new Vector3(instead.R, instead.G, instead.B)));
        }

        /// <summary>
        /// Divides out brightness, leaving each channel's share of the sum: (0.8, 0.4, 0.2) and the
        /// half as bright (0.4, 0.2, 0.1) give the same result. Near black there is no usable hue,
        /// and zero avoids dividing by almost nothing.
        /// </summary>
        private static Vector3 Chroma(Vector3 rgb)
        {
            var sum = rgb.X + rgb.Y + rgb.Z;
            return sum <= 1e-3f ? Vector3.Zero : rgb / sum;
        }

        /// <summary>A world panel's light letters (on its dark plate, if it has one), seen within its projected box.</summary>
        public void ShowsText(Canvas canvas, bool onPlate = true)
        {
            var size = canvas.RectTransform.SizeDelta;
            // Starts inverted, so the first projected corner replaces all four values.
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            // All four corners are projected, because a panel seen at an angle does not keep its
            // extremes at two opposite ones.
            foreach (var corner in new[] { Vector2.Zero, new Vector2(size.X, 0f), new Vector2(0f, size.Y), size })
            {
                var p = Camera.Main!.WorldToScreenPoint(canvas.PlaneToWorld(corner));
                (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
            }
            // Must come before the count: Pixel clamps, so a panel partly off screen would
            // otherwise be judged by repeated edge pixels.
            Assert.True(minX >= 0f && maxX <= Width && minY >= 0f && maxY <= Height, $"{canvas.GameObject.Name} reaches off screen: x {minX:F0}..{maxX:F0}, y {minY:F0}..{maxY:F0}");
            int letters = 0, plate = 0;
            // Visits each pixel of the box, two pixels in from its border. Pixels that are neither
            // light nor dark are left out of both counts.
            for (var y = minY + 2f; y < maxY - 2f; y += 1f)
            for (var x = minX + 2f; x < maxX - 2f; x += 1f)
            {
                var (r, g, b) = Pixel(new Vector2(x, y));
                if (r > 215 && g > 215 && b > 215) letters++;
                else if (r < 70 && g < 70 && b < 80) plate++;
            }
            Assert.True(letters >= 25, $"only {letters} light letter pixels on {canvas.GameObject.Name}");
            // Demanding more dark pixels than light ones rules out a merely bright area being
            // taken for text on its plate.
            if (onPlate) Assert.True(plate > letters, $"the dark plate of {canvas.GameObject.Name} does not show around its letters");
        }

        public void Dispose() => Raylib_cs.Raylib.UnloadImage(image);
    }
}

/// <summary>
/// Test classes that name this collection run one after another, and DisableParallelization keeps
/// them from running beside other collections, so their windows do not overlap.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlaygroundWindowCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time; sharing it keeps the
    /// classes in the same collection.
    /// </summary>
    public const string Name = "playground window";
}
