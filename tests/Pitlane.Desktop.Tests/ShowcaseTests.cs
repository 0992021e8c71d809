/*
 * Plays the showcase scene through simulated pointer, key and text input and reads the outcome
 * from the scene's own objects. xUnit creates a new instance for each test, so the constructor
 * gives each one a freshly loaded scene and its own player. Input only takes effect when the host
 * runs frames, which is why a change of input is followed by a step or a longer run before the
 * checks. Positions are compared with one stored at the start, with tolerances where movement or a
 * pose need not be exact.
 */
using System.Numerics;
using Pitlane.Desktop;
using Pitlane.Desktop.Showcase;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Tests;

/// <summary>The showcase scene, played headless: the stick, the keys and each control do what they show.</summary>
public class ShowcaseTests
{
    private readonly HeadlessHost _host = new();
    private readonly GameObject _player;

    public ShowcaseTests()
    {
        DesktopScenes.Register(_host.Runtime);
        _host.Runtime.LoadSceneNow(DesktopScenes.Showcase);
        _host.Run(60); // the panel has faded in
        _player = _host.Runtime.FindObject(ShowcaseScene.PlayerName)!;
    }

    /// <summary>
    /// Reads the rectangle at the moment of the call, so the object must exist in the active scene
    /// by then; a wrong name ends the test with a null reference.
    /// </summary>
    private Vector2 CentreOf(string name) => _host.Runtime.FindObject(name)!.GetComponent<RectTransform>()!.Rect.Center;

    private CharacterFigure Figure => _player.GetComponent<CharacterFigure>()!;

    [Fact]
    public void The_scene_validates_and_has_every_kind_of_shape()
    {
        Assert.Empty(_host.Runtime.ValidateScene());
        var shapes = _host.Runtime.FindObjectsOfType<ShapeRenderer>().Select(s => s.Shape).Distinct();
        // The distinct shapes must equal the whole enum, so a value added to PrimitiveShape fails
        // here until the scene shows it.
        Assert.Equal(Enum.GetValues<PrimitiveShape>().Order(), shapes.Order());
        Assert.NotNull(_host.Runtime.FindObjectOfType<ParticleSystem>());
        Assert.True(_host.Runtime.FindObjectOfType<ParticleSystem>()!.ParticleCount > 0);
        Assert.NotEmpty(_host.Runtime.FindObjectsOfType<WorldLabel>());
    }

    [Fact]
    public void The_garage_button_loads_the_garage()
    {
        _host.Click(CentreOf(ShowcaseScene.PlayButtonName));
        Assert.Equal(DesktopScenes.Garage, _host.Runtime.ActiveSceneIndex);
        Assert.Empty(_host.Runtime.ValidateScene());
        // The showcase title must be gone, which tells a replaced scene from one loaded on top of
        // the old.
        Assert.Null(_host.Runtime.FindObject(ShowcaseScene.TitleName));
    }

    [Fact]
    public void Typing_W_into_the_name_field_writes_it_and_walks_nobody_until_the_field_lets_go()
    {
        _host.Click(CentreOf("NameField"));
        var start = _player.Transform.Position;
        // Key state and typed text are separate inputs. W is held down here while the letters are
        // fed in below, so the player would walk if the focused field did not keep the key from
        // the walker.
        _host.Key(Key.W, true);
        for (var i = 0; i < 20; i++) // the field takes 24 characters
        {
            _host.Runtime.Input.TypeText("w");
            _host.Step();
        }
        Assert.Equal(new string('w', 20), _host.Runtime.FindObject("NameField")!.GetComponent<InputField>()!.Text);
        Assert.Equal(start, _player.Transform.Position);

        _host.Key(Key.Enter, true); // ends the edit; the W still held walks again
        _host.Step();
        _host.Key(Key.Enter, false);
        _host.Run(30);
        Assert.True(_player.Transform.Position.Z > start.Z + 1f, $"moved to {_player.Transform.Position}");
        _host.Key(Key.W, false);
    }

    [Fact]
    public void Holding_W_walks_the_character_forward_and_reports_its_speed()
    {
        var start = _player.Transform.Position;
        _host.Key(Key.W, true);
        _host.Run(30);
        Assert.True(_player.Transform.Position.Z > start.Z + 1f, $"moved to {_player.Transform.Position}");
        Assert.Equal(start.X, _player.Transform.Position.X, 0.01f);
        Assert.True(_player.GetComponent<Animator>()!.GetFloat(CharacterFigure.SpeedParameter) > 0f);
        Assert.NotEqual(0f, Figure.LegAngle);
        _host.Key(Key.W, false);
        // The legs get half a second of frames to come back to straight after the key is released;
        // the speed must be exactly zero, the angle only nearly so.
        _host.Run(30);
        Assert.Equal(0f, _player.GetComponent<Animator>()!.GetFloat(CharacterFigure.SpeedParameter));
        Assert.Equal(0f, Figure.LegAngle, 1e-3f);
    }

    [Fact]
    public void Dragging_on_open_floor_shows_the_stick_and_walks_the_way_of_the_drag()
    {
        var start = _player.Transform.Position;
        var ring = _host.Runtime.FindObject("Canvas")!.Transform.Find("StickRing")!.GameObject;
        Assert.False(ring.ActiveSelf);

        // The stick appears on the press alone, before any drag. The move that follows is 80 units
        // along x only, so the walk must gain X while Z stays within 0.05.
        _host.PointerDown(new Vector2(270f, 600f));
        _host.Step();
        Assert.True(ring.ActiveSelf);
        _host.PointerMove(new Vector2(350f, 600f)); // to the right
        _host.Run(30);
        Assert.True(_player.Transform.Position.X > start.X + 1f, $"moved to {_player.Transform.Position}");
        Assert.Equal(start.Z, _player.Transform.Position.Z, 0.05f);

        _host.PointerUp();
        _host.Step();
        Assert.False(ring.ActiveSelf);
        // Taken after the frame that handled the release, so ten further frames must leave the
        // player at exactly this position.
        var stopped = _player.Transform.Position;
        _host.Run(10);
        Assert.Equal(stopped, _player.Transform.Position);
    }

    [Fact]
    public void A_press_on_the_carry_button_goes_to_the_ui_raises_the_arms_and_does_not_walk()
    {
        var start = _player.Transform.Position;
        var ring = _host.Runtime.FindObject("Canvas")!.Transform.Find("StickRing")!.GameObject;
        var button = CentreOf("CarryButton");
        _host.PointerDown(button);
        _host.Step();
        // A drag of 30 units would bring up the stick if the press had counted as one on open
        // floor. It also must not cancel the button's click, as the carrying checked below depends
        // on it.
        _host.PointerMove(button + new Vector2(30f, 0f)); // still on the button
        _host.Step();
        Assert.False(ring.ActiveSelf);
        _host.PointerUp();
        // Twenty frames let the arms reach their raised pose; a raised arm has a negative pitch,
        // hence the check for less than -60.
        _host.Run(20);
        Assert.True(Figure.IsCarrying);
        Assert.True(Figure.ArmPitch < -60f);
        Assert.Equal(start, _player.Transform.Position);
        Assert.Equal(3, Figure.CarryAnchor.GetComponentsInChildren<ShapeRenderer>().Length);
        Assert.Equal("Drop", _host.Runtime.FindObject("CarryButton")!.GetComponentInChildren<Text>()!.Value);

        _host.Click(button);
        _host.Run(20);
        Assert.False(Figure.IsCarrying);
        // Dropping must also take the three carried shapes off the anchor, not just lower the
        // arms.
        Assert.Empty(Figure.CarryAnchor.GetComponentsInChildren<ShapeRenderer>());
    }

    [Fact]
    public void The_drop_down_recolours_the_shirt()
    {
        _host.Click(CentreOf("ShirtDropdown"));
        var dropdown = _host.Runtime.FindObject("ShirtDropdown")!.GetComponent<Dropdown>()!;
        Assert.True(dropdown.IsExpanded);
        // Child 2 is the third entry, counted from zero, and must give Value 2. The list is read
        // only after the first click has expanded the drop-down.
        var option = dropdown.List!.Transform.GetChild(2).GameObject.GetComponent<RectTransform>()!.Rect.Center;
        _host.Click(option);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        var shirts = _player.GetComponentsInChildren<ShapeRenderer>().Where(r => r.MaterialSlot == "Shirt").ToList();
        // Guards the next check, since Assert.All passes on an empty list.
        Assert.NotEmpty(shirts);
        Assert.All(shirts, r => Assert.Equal(Color.FromHex("#D8402F"), r.Color));
    }

    [Fact]
    public void Typing_into_the_field_names_the_character_and_the_slider_sets_its_speed()
    {
        _host.Click(CentreOf("NameField"));
        _host.Runtime.Input.TypeText("Ana");
        _host.Step();
        Assert.Equal("Ana", _player.GetComponentInChildren<WorldLabel>()!.Text);
        Assert.True(_host.Runtime.FindObject("NameField")!.GetComponent<InputField>()!.IsFocused);

        var slider = _host.Runtime.FindObject("SpeedSlider")!.GetComponent<RectTransform>()!.Rect;
        // Clicks one unit inside the right edge so the point still hits the slider. The value then
        // lies just short of the end, which the tolerance of 0.2 around 7 allows for.
        _host.Click(new Vector2(slider.XMax - 1f, slider.Center.Y));
        Assert.Equal(7f, _player.GetComponent<ShowcaseWalker>()!.MetresPerSecond, 0.2f);
        // The click on the slider also has to take the focus away from the name field.
        Assert.False(_host.Runtime.FindObject("NameField")!.GetComponent<InputField>()!.IsFocused);
    }
}
