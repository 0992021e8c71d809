/*
 * Checks that the garage scene is built from the numbers in the level's look and not from
 * constants in the builder. Each test loads the shipped level, overwrites a few look values,
 * builds the scene on a headless host and then finds the resulting objects by name to compare
 * size, place or colour. The look must be changed before BuildScene, since the assertions read
 * what that call produced. The object names are therefore part of the contract: renaming a part in
 * the builder breaks the lookup here. Expected counts come from the level's own lists where there
 * is one, so adding a truck or a room needs no change here.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Content.Levels;

namespace Pitlane.Game.Tests.Garage;

/// <summary>The garage is built from the level's look: a changed number shows in the built scene.</summary>
public sealed class BuiltLookTests
{
    [Fact]
    public void Bays_and_trucks_take_their_parts_from_the_level_look()
    {
        var host = new HeadlessHost();
        // Makes this host's runtime the current one before anything is built, so that the scene's
        // objects belong to the runtime searched below.
        host.Runtime.MakeCurrent();
        var level = LevelLoader.LoadShippedGarage().Level!;
        level.Look.Truck.Cab.Size = [2.5f, 1.1f, 1.6f];
        level.Look.Truck.Door = new ShapeLook { At = [-0.7f, 1.2f, 0.1f], Size = [1.4f, 1.5f, 0.05f] };
        level.Look.Bays.Slats = 3;
        level.Look.Bays.SlatGap = 0.9f;
        Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(host.Runtime, level);

        // Finds drawn shapes by exact name, including those on inactive objects, because parts of
        // the garage may be switched off when the scene is built.
        GameObject[] Named(string name) => host.Runtime.FindObjectsOfType<ShapeRenderer>(includeInactive: true)
            .Select(r => r.GameObject).Where(g => g.Name == name).ToArray();

        var cabs = Named("Cab");
        // Compared with the truck count first, since Assert.All passes on an empty list and would
        // hide a missing or renamed cab.
        Assert.Equal(level.Trucks.Count, cabs.Length);
        Assert.All(cabs, c => Assert.Equal(new Vector3(2.5f, 1.1f, 1.6f), c.Transform.LocalScale));

        // A pair's part is given on the right and mirrored to the left: the doors' panels hang outward from their hinges.
        var panels = Named("Door Panel").Where(p => p.Transform.Parent!.GameObject.Name is "Left Door" or "Right Door").ToArray();
        // Two doors on each truck. The filter on the parent's name keeps out door panels that hang
        // elsewhere in the garage.
        Assert.Equal(2 * level.Trucks.Count, panels.Length);
        Assert.All(panels, p =>
        {
            var right = p.Transform.Parent!.GameObject.Name == "Right Door";
            // Only x changes sign between the two sides: the look's -0.7 is used as it is on the
            // right and becomes 0.7 on the left, while y and z are shared.
            Assert.Equal(new Vector3(right ? -0.7f : 0.7f, 1.2f, 0.1f), p.Transform.LocalPosition);
        });

        // The wash platform's slats: as many as the look says, its gap apart, centred on the platform.
        var washBays = level.Bays.Count(b => b.Kind == BayEntry.WashBay);
        Assert.True(washBays > 0);
        // Local positions, so the slats of different wash bays share the same values, and sorting
        // puts the outermost ones at the two ends of the array.
        var slats = Named("Platform Slat").Select(s => s.Transform.LocalPosition.Z).Order().ToArray();
        Assert.Equal(3 * washBays, slats.Length);
        // Three slats 0.9 apart and centred stand at -0.9, 0 and 0.9; the outermost is (3 - 1) / 2
        // * 0.9 from the middle.
        Assert.Equal(-0.9f, slats[0], 5);
        Assert.Equal(0.9f, slats[^1], 5);
    }

    [Fact]
    public void Rooms_bins_and_the_guide_arrow_take_their_shapes_from_the_level_look()
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var level = LevelLoader.LoadShippedGarage().Level!;
        // A share of the door's width and not a length: a door 2 wide gets a window 1.6 wide.
        level.Look.Rooms.WindowWidth = 0.8f;
        level.Look.Rooms.Lamp = new ShapeLook { At = [0f, 2.6f, 0f], Size = [0.3f, 0.5f, 0.3f] };
        level.Look.Bin = new ShapeLook { At = [1.2f, 0.5f, 0.4f], Size = [0.9f, 0.5f, 0.9f] };
        level.Look.Arrow.Shaft.Size = [0.3f, 0.05f, 0.8f];
        Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(host.Runtime, level);

        GameObject[] Named(string name) => host.Runtime.FindObjectsOfType<ShapeRenderer>(includeInactive: true)
            .Select(r => r.GameObject).Where(g => g.Name == name).ToArray();

        var rooms = level.Rooms.Where(r => r.Lamps.Count > 0).ToArray();
        Assert.NotEmpty(rooms);
        var lamps = Named("Lamp");
        Assert.Equal(level.Rooms.Sum(r => r.Lamps.Count), lamps.Length);
        var first = rooms[0].Lamps[0];
        // A lamp entry in the level gives x and z, and the look adds its offset and height. With
        // an offset of 0 the lamp hangs straight above the listed point at 2.6.
        Assert.Contains(lamps, l => l.Transform.Position == new Vector3(first[0], 2.6f, first[1]));
        Assert.All(lamps, l => Assert.Equal(new Vector3(0.3f, 0.5f, 0.3f), l.Transform.LocalScale));

        var windows = Named("Door Window");
        Assert.Equal(level.Rooms.Count, windows.Length);
        // A window is not traced back to its own room; it is enough that its width is 0.8 of some
        // room's door.
        Assert.All(windows, w => Assert.Contains(level.Rooms, r => Math.Abs(w.Transform.LocalScale.X - r.DoorWidth * 0.8f) < 1e-5f));

        var bins = Named("Bin");
        Assert.Equal(level.Shops.Count, bins.Length);
        Assert.All(bins, b => Assert.Equal(new Vector3(0.9f, 0.5f, 0.9f), b.Transform.LocalScale));
        var pad = level.Shops[0].Pad;
        // The look places the bin relative to the shop's pad: 1.2 along x and 0.4 along z from the
        // pad's centre, with 0.5 as the height. The tolerance absorbs float rounding in the sums.
        Assert.Contains(bins, b => Vector3.Distance(b.Transform.Position, new Vector3(pad[0] + 1.2f, 0.5f, pad[1] + 0.4f)) < 1e-4f);

        Assert.Equal(new Vector3(0.3f, 0.05f, 0.8f), Assert.Single(Named("Arrow Shaft")).Transform.LocalScale);
    }

    [Fact]
    public void A_purchase_reveal_takes_its_confetti_from_the_level_look()
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var level = LevelLoader.LoadShippedGarage().Level!;
        // Each value is set separately and compared separately, so two settings swapped in the
        // builder would show.
        level.Look.Reveal.Count = 12;
        level.Look.Reveal.Lifetime = 2.1f;
        level.Look.Reveal.Speed = 3.5f;
        level.Look.Reveal.Size = 0.3f;
        level.Look.Reveal.Height = 2.5f;
        Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(host.Runtime, level);

        var reveals = host.Runtime.FindObjectsOfType<Pitlane.Game.Scenes.Garage.UnlockReveal>();
        Assert.NotEmpty(reveals);
        var confetti = host.Runtime.FindObjectsOfType<ParticleSystem>(includeInactive: true).Where(p => p.GameObject.Name == "Confetti").ToArray();
        // One confetti system for each reveal, counted with inactive ones included.
        Assert.Equal(reveals.Count(), confetti.Length);
        Assert.All(confetti, p =>
        {
            // All twelve pieces come in a single burst; a second burst would fail here even if its
            // count were right.
            Assert.Equal(12, Assert.Single(p.Bursts).Count);
            Assert.Equal((2.1f, 3.5f, 0.3f), (p.Lifetime, p.StartSpeed, p.StartSize));
        });
        // The confetti starts 2.5 above the reveal's own point. This checks each reveal against
        // the set of systems, because neither list promises the same order as the other.
        Assert.All(reveals, r => Assert.Contains(confetti, p => Vector3.Distance(p.Transform.Position, r._at + new Vector3(0f, 2.5f, 0f)) < 1e-4f));
    }

    /// <summary>
    /// The tutorial decides whose colour wins: with one, the arrow on the floor takes the
    /// tutorial's colour; without one, it takes the look's. The pulsing arrows exist only with a
    /// tutorial.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_guide_arrow_colour_and_the_pointing_arrows_pulse_come_from_the_level_look(bool tutorial)
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var level = LevelLoader.LoadShippedGarage().Level!;
        Assert.NotNull(level.Tutorial);
        // Removed before the build, so the scene is made as for a level that has no tutorial at
        // all.
        if (!tutorial) level.Tutorial = null;
        level.Look.Arrow.Color = "#1E88E5";
        level.Look.Arrow.Pulse = 1.6f;
        level.Look.Arrow.PulseTime = 0.7f;
        Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(host.Runtime, level);

        var shaft = host.Runtime.FindObjectsOfType<ShapeRenderer>(includeInactive: true).Single(r => r.GameObject.Name == "Arrow Shaft");
        Assert.Equal(tutorial ? Color.FromHex(level.Tutorial!.ArrowColor) : Color.FromHex("#1E88E5"), shaft.Color);
        // The leading space in the suffix limits the match to names that end in the separate word
        // Arrow, whatever they point at.
        var pulses = host.Runtime.FindObjectsOfType<ImageAnimator>(includeInactive: true).Where(a => a.GameObject.Name.EndsWith(" Arrow", StringComparison.Ordinal)).ToArray();
        if (!tutorial) { Assert.Empty(pulses); return; }
        Assert.NotEmpty(pulses);
        // The look's single pulse number becomes the same scale on all three axes, reached in the
        // 0.7 given as the pulse time.
        Assert.All(pulses, a => Assert.Equal((new Vector3(1.6f), 0.7f), (a._maxScale, a._scaleTime)));
    }

    [Fact]
    public void The_queue_sign_takes_its_post_and_board_size_from_the_level_look()
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var level = LevelLoader.LoadShippedGarage().Level!;
        level.Look.Cash.CounterPost = new ShapeLook { At = [0.2f, 1.3f, 0f], Size = [0.2f, 1.3f, 0.2f] };
        level.Look.Cash.CounterSize = [260f, 180f];
        Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(host.Runtime, level);

        // Searched by Transform, so the sign is found whether or not it draws a shape of its own;
        // its parts are then looked up among its direct children.
        var sign = host.Runtime.FindObjectsOfType<Transform>(includeInactive: true).Single(t => t.GameObject.Name == "Queue Sign");
        var post = sign.Children.Single(c => c.GameObject.Name == "Sign Post");
        Assert.Equal((new Vector3(0.2f, 1.3f, 0f), new Vector3(0.2f, 1.3f, 0.2f)), (post.LocalPosition, post.LocalScale));
        var board = sign.Children.Single(c => c.GameObject.Name == "Queue Board").GameObject.GetComponent<Pitlane.Engine.UI.Canvas>()!;
        // The board is a canvas, so its size is read from the rect's SizeDelta and not from a
        // scale as with the post.
        Assert.Equal(new Vector2(260f, 180f), board.RectTransform.SizeDelta);
    }

    [Fact]
    public void The_banners_take_their_size_and_place_on_screen_from_the_level_look()
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var level = LevelLoader.LoadShippedGarage().Level!;
        level.Look.Banners.Boost = new BannerLook { Size = [400f, 70f], At = [10f, -250f] };
        level.Look.Banners.NextGarage = new BannerLook { Size = [520f, 120f], At = [0f, -330f] };
        Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(host.Runtime, level);

        var images = host.Runtime.FindObjectsOfType<Pitlane.Engine.UI.Image>(includeInactive: true);
        // Different numbers for the two banners, so a builder that gave both the same look entry
        // would fail on one of them.
        foreach (var (name, size, at) in new[]
        {
            ("Boost Banner", new Vector2(400f, 70f), new Vector2(10f, -250f)),
            ("Next Garage", new Vector2(520f, 120f), new Vector2(0f, -330f)),
        })
        {
            // Exactly one image may bear the name; a missing or doubled banner fails before its
            // size is compared.
            var banner = Assert.Single(images, i => i.GameObject.Name == name).GetComponent<Pitlane.Engine.UI.RectTransform>()!;
            Assert.Equal((size, at), (banner.SizeDelta, banner.AnchoredPosition));
        }
    }

    [Fact]
    public void The_player_and_the_assistants_take_their_body_from_the_level_look()
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var level = LevelLoader.LoadShippedGarage().Level!;
        level.Look.Figure.Body.HipHeight = 1.1f;
        level.Look.Figure.Body.Torso = [0.6f, 0.4f, 0.3f];
        Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(host.Runtime, level);

        var figures = host.Runtime.FindObjectsOfType<CharacterFigure>(includeInactive: true);
        // At least two figures are required, so the check covers more than the player alone and
        // cannot pass on an empty list.
        Assert.True(figures.Length >= 2, $"only {figures.Length} figures");
        Assert.All(figures, f =>
        {
            Assert.Equal(1.1f, f.Proportions.HipHeight);
            Assert.Equal(new Vector3(0.6f, 0.4f, 0.3f), f.Proportions.Torso);
        });
    }

    [Fact]
    public void Every_pad_mark_stands_on_the_rim_the_level_look_gives()
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var level = LevelLoader.LoadShippedGarage().Level!;
        level.Look.Details.FloorMark.Rim = 0.2f;
        Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(host.Runtime, level);

        var shapes = host.Runtime.FindObjectsOfType<ShapeRenderer>(includeInactive: true).Select(r => r.GameObject).ToArray();
        var rims = shapes.Where(g => g.Name.EndsWith(" Mark Rim", StringComparison.Ordinal)).ToArray();
        // Guards the pairing below: without a minimum, renamed rims would leave an empty list and
        // the test would pass without checking anything.
        Assert.True(rims.Length >= 10, $"only {rims.Length} marks");
        Assert.All(rims, rim =>
        {
            // A rim and its mark share a parent, and the rim's name is the mark's name with a
            // final Rim. Cutting off that ending finds the partner, and Single fails if there is
            // none or more than one.
            var mark = shapes.Single(g => g.Transform.Parent == rim.Transform.Parent && g.Name == rim.Name[..^" Rim".Length]);
            // The rim shows on both sides of the mark, so 0.2 in the look adds 0.4 to the full
            // width.
            Assert.Equal(mark.Transform.LocalScale.X + 0.4f, rim.Transform.LocalScale.X, 4);
        });
    }
}
