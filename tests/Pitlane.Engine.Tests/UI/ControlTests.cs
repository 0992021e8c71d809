/*
 * Drives sliders, input fields, dropdowns and a button through a UIScene and checks the resulting
 * values, texts and change events. The slider, field and dropdown tests build a control from
 * elements and components, then feed it pointer, text or key input; the button test presses from
 * code. NewSlider and NewField do the building, while Type and Key put keyboard input into the
 * scene's runtime and step frames so that the controls see it. Event handlers append to lists or
 * counters, so a test can check how often an event fired as well as the final state.
 */
using System.Numerics;
using Pitlane.Engine.UI;

namespace Pitlane.Engine.Tests.UI;

public class ControlTests
{
    private readonly UIScene _scene = new();

    /// <summary>
    /// Builds a slider on the scene's canvas with x, y as its lower-left corner. The tests press at
    /// screen positions computed from these same numbers.
    /// </summary>
    private Slider NewSlider(float x, float y, float w, float h)
    {
        var rt = _scene.Element("slider", _scene.Canvas.Transform, x, y, w, h);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Slider>();
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        var slider = NewSlider(100, 100, 400, 50);
        // Stretched over the slider, the fill has its size set by its anchors, which is where the
        // slider's progress is read back below.
        var fill = _scene.Element("fill", slider.Transform, 0, 0, 0, 0).StretchToParent();
        slider.FillRect = fill;
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;

        // (200 - 100) / 400 is 0.25 of the width, and 10 + 0.25 * 10 gives 12.5. The press alone
        // sets the value, before any move.
        _scene.Press(200, 120);          // a quarter along
        Assert.Equal(12.5f, slider.Value, 4);
        // 102 / 400 is 0.255, which maps to 12.55.
        _scene.MoveTo(202, 120);         // small moves count (no drag threshold for sliders)
        Assert.Equal(12.55f, slider.Value, 4);
        _scene.MoveTo(400, 125);         // three quarters
        Assert.Equal(17.5f, slider.Value, 4);
        Assert.Equal(0.75f, fill.AnchorMax.X, 4);
        // 800 / 400 would be twice the width; the value stops at MaxValue. The release adds no
        // fifth entry to the changes.
        _scene.MoveTo(900, 125);         // past the end: clamped
        _scene.Release();
        Assert.Equal(20f, slider.Value);
        Assert.Equal([12.5f, 12.55f, 17.5f, 20f], changes);
    }

    [Fact]
    public void Slider_values_clamp_round_and_notify_only_on_change()
    {
        var slider = NewSlider(0, 0, 100, 10);
        slider.WholeNumbers = true;
        slider.MaxValue = 10;
        var changes = 0;
        // Subscribed after the range is set up, so the counter sees nothing but the assignments
        // below.
        slider.ValueChanged += _ => changes++;
        // 3.4 rounds to 3 (first change), 3.2 rounds to 3 again (no event), 99 clamps to 10
        // (second change), and the silent set to 5 leaves the count at 2.
        slider.Value = 3.4f;
        slider.Value = 3.2f;
        slider.Value = 99f;
        slider.SetValueWithoutNotify(5f);
        Assert.Equal((5f, 2), (slider.Value, changes));
        Assert.Equal(0.5f, slider.NormalizedValue);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_drags()
    {
        var slider = NewSlider(100, 100, 400, 50);
        slider.Interactable = false;
        // The press lands halfway along the slider, so a slider that reacted would leave 0.
        _scene.Press(300, 120);
        _scene.MoveTo(450, 120);
        _scene.Release();
        Assert.Equal(0f, slider.Value);
    }

    /// <summary>
    /// Builds a field at (x, y), 400 by 80, with separate child texts for the typed value and the
    /// placeholder, and wires both by hand so tests can inspect them.
    /// </summary>
    private InputField NewField(float x, float y)
    {
        var rt = _scene.Element("field", _scene.Canvas.Transform, x, y, 400, 80);
        rt.GameObject.AddComponent<Image>();
        var label = _scene.Element("text", rt.Transform, 0, 0, 400, 80).GameObject.AddComponent<Text>();
        var placeholder = _scene.Element("placeholder", rt.Transform, 0, 0, 400, 80).GameObject.AddComponent<Text>();
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.PlaceholderComponent = placeholder;
        field.Placeholder = "Enter name";
        return field;
    }

    /// <summary>
    /// Queues the whole string and runs one frame, so a multi-character string reaches the field as
    /// a single change.
    /// </summary>
    private void Type(string text)
    {
        _scene.Runtime.Input.TypeText(text);
        _scene.Step();
    }

    /// <summary>
    /// Presses for one frame and releases in the next, so a later call counts as a new press.
    /// Callers write the enum's full name because inside this class the plain name in an expression
    /// means this method.
    /// </summary>
    private void Key(Key key)
    {
        _scene.Runtime.Input.SetKey(key, true);
        _scene.Step();
        _scene.Runtime.Input.SetKey(key, false);
        _scene.Step();
    }

    [Fact]
    public void An_input_field_takes_typing_only_while_focused_and_Enter_ends_the_edit()
    {
        var field = NewField(100, 100);
        var ended = new List<string>();
        var changed = new List<string>();
        field.EndEdit += ended.Add;
        field.ValueChanged += changed.Add;

        // Text typed without focus is dropped, not kept for later: the first recorded change is
        // "Bob".
        Type("ignored");
        Assert.Equal("", field.Text);
        Assert.True(field.PlaceholderComponent!.Enabled);

        _scene.Click(150, 120);
        Assert.True(field.IsFocused);
        Type("Bob");
        Type("by");
        Key(Pitlane.Engine.Key.Backspace);
        Assert.Equal("Bobb", field.Text);
        Assert.Equal("Bobb", field.TextComponent!.Value);
        Assert.False(field.PlaceholderComponent.Enabled);

        // Enter raises EndEdit once with the final text, and the typing after it no longer reaches
        // the field.
        Key(Pitlane.Engine.Key.Enter);
        Assert.False(field.IsFocused);
        Type("zzz");
        Assert.Equal("Bobb", field.Text);
        Assert.Equal(["Bobb"], ended);
        Assert.Equal(["Bob", "Bobby", "Bobb"], changed); // typing arrives per frame: one change each
    }

    /// <summary>What game code reads of the keyboard each frame.</summary>
    private sealed class KeyReader : Behaviour
    {
        /// <summary>
        /// One entry per Update, so the list shows what a game script would have read in each
        /// frame.
        /// </summary>
        public readonly List<(float Axis, float Raw, bool W, bool Escape)> Frames = new();

        protected override void Update() => Frames.Add((Input.GetAxis("Vertical"), Input.GetAxisRaw("Vertical"), Input.GetKey(Pitlane.Engine.Key.W), Input.GetKeyDown(Pitlane.Engine.Key.Escape)));
    }

    [Fact]
    public void A_focused_field_has_the_keyboard_game_code_reads_no_keys_until_it_lets_go()
    {
        var field = NewField(100, 100);
        var reader = new GameObject("reader").AddComponent<KeyReader>();
        _scene.Click(150, 120);
        Assert.True(field.IsFocused);
        // Drops the frames recorded during the click, which ran before the field was known to have
        // focus.
        reader.Frames.Clear();

        // W held and typed: the letter lands in the field, the movement axis and the key stay still.
        _scene.Runtime.Input.SetKey(Pitlane.Engine.Key.W, true);
        // Ten frames with W down give an axis that builds up gradually time to show a leak.
        for (var i = 0; i < 10; i++) Type("w");
        Assert.Equal("wwwwwwwwww", field.Text);
        Assert.All(reader.Frames, f => Assert.Equal((0f, 0f, false), (f.Axis, f.Raw, f.W)));

        // Escape ends the edit and is not seen by the game (no pause menu opening behind the field).
        reader.Frames.Clear();
        // Both the press and the release frame are recorded. The press itself ends the focus, yet
        // the key must stay hidden from the game in that same frame.
        Key(Pitlane.Engine.Key.Escape);
        Assert.False(field.IsFocused);
        Assert.DoesNotContain(reader.Frames, f => f.Escape);
        // Escape keeps the typed text; it does not restore what was there before the edit.
        Assert.Equal("wwwwwwwwww", field.Text);

        // Let go: the held W moves again.
        reader.Frames.Clear();
        // W has been down since before the edit ended, so no new press is needed. Raw must be at 1
        // at once, while the other axis reading need only have left 0.
        _scene.Step();
        Assert.Equal((1f, true), (reader.Frames[^1].Raw, reader.Frames[^1].W));
        Assert.True(reader.Frames[^1].Axis > 0f);
        _scene.Runtime.Input.SetKey(Pitlane.Engine.Key.W, false);
    }

    [Fact]
    public void The_character_limit_drops_extra_characters_and_truncates_set_text()
    {
        var field = NewField(100, 100);
        field.CharacterLimit = 5;
        _scene.Click(150, 120);
        Type("abc");
        // Two more characters fit after "abc", so "de" is kept and "fgh" is dropped.
        Type("defgh");
        Assert.Equal("abcde", field.Text);
        // Characters are handled in order: the backspace removes "e" and makes room, then X brings
        // the text back to the limit of 5.
        Type("\bX");  // a backspace typed as a character counts too
        Assert.Equal("abcdX", field.Text);
        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
        // Lowering the limit cuts the text already in the field, without waiting for the next
        // edit.
        field.CharacterLimit = 2;
        Assert.Equal("01", field.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_number_fields_filter_characters()
    {
        var field = NewField(100, 100);
        field.ContentType = ContentType.DecimalNumber;
        var ended = 0;
        field.EndEdit += _ => ended++;
        _scene.Click(150, 120);
        // The leading minus, the digits and the first point pass; "a", the second point and "x"
        // are dropped, leaving -12.53.
        Type("-1a2.5.x3\n");
        Assert.Equal("-12.53", field.Text);
        Assert.Equal(1, ended);      // the typed newline ended it

        // Focused again but with nothing typed: losing focus still raises EndEdit.
        _scene.Click(150, 120);
        _scene.Click(900, 900);
        Assert.False(field.IsFocused);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void A_dropdown_opens_on_click_and_picking_an_option_sets_the_value()
    {
        var rt = _scene.Element("dropdown", _scene.Canvas.Transform, 100, 1000, 300, 60);
        rt.GameObject.AddComponent<Image>();
        var caption = _scene.Element("caption", rt.Transform, 0, 0, 300, 60).GameObject.AddComponent<Text>();
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["Menu", "Scene 1", "Scene 2"]);
        var picked = new List<int>();
        dropdown.ValueChanged += picked.Add;
        Assert.Equal("Menu", caption.Value);

        _scene.Click(200, 1030);
        Assert.True(dropdown.IsExpanded);
        // The rows are 60 high and hang down from the control's lower edge at 1000, so the third
        // one spans 820 to 880 and the click lands at 850.
        _scene.Click(200, 1000 - 60 * 2 - 30); // third option, below the control
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Scene 2", caption.Value);

        _scene.Click(200, 1030);
        _scene.Click(900, 100);                 // outside the list: just closes
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], picked);
        // Runs one more frame before looking for the list object, so the check does not rely on it
        // vanishing within the closing click.
        _scene.Step();
        Assert.Null(GameObject.Find("Dropdown List"));
    }

    [Fact]
    public void A_dropdown_near_the_bottom_opens_upwards()
    {
        var rt = _scene.Element("dropdown", _scene.Canvas.Transform, 100, 50, 300, 60);
        rt.GameObject.AddComponent<Image>();
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        dropdown.AddOptions(["a", "b", "c"]);
        _scene.Click(200, 80);
        // Three rows need 180 but only 50 lies below the control, so the list starts at its top
        // edge, 50 + 60 = 110.
        Assert.Equal(new Rect(100, 110, 300, 180), dropdown.List!.GetComponent<RectTransform>()!.Rect);
        // The list's top is at 290, so the second row spans 170 to 230 and the click lands at 200.
        _scene.Click(200, 110 + 180 - 60 - 30); // options run top-down: the second one
        Assert.Equal(1, dropdown.Value);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void Button_listeners_and_event_both_run_and_code_presses_respect_interactable()
    {
        var button = _scene.Button("b", _scene.Canvas.Transform, 0, 0, 10, 10);
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("listener"));
        button.Clicked += () => calls.Add("event");
        button.Press();
        button.Interactable = false;
        // The second press adds nothing, so the calls hold one entry per subscriber, the listener
        // ahead of the event.
        button.Press();
        Assert.Equal(["listener", "event"], calls);
    }
}
