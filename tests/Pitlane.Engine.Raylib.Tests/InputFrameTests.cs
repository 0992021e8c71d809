/*
 * Fills an InputFrame by hand, as a poll of the window would, applies it to a runtime and checks
 * what the game sees through its input and focus. All tests go through Frame, which uses the same
 * frame object, focus flag and text buffer again, so presses and focus changes are judged against
 * the frame before.
 */
using System.Numerics;
using System.Text;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Input;

namespace Pitlane.Engine.Raylib.Tests;

public class InputFrameTests
{
    private readonly Runtime _runtime = new();
    private readonly InputFrame _frame = new() { ScreenHeight = 960f };
    private readonly StringBuilder _scratch = new();
    private bool _focused = true;

    /// <summary>
    /// Clearing comes first, so whatever the callback does not set counts as not pressed in this
    /// frame. The input is applied before the step, so the game sees it within the same frame.
    /// </summary>
    private void Frame(Action<InputFrame> set)
    {
        _frame.Clear();
        set(_frame);
        _frame.ApplyTo(_runtime, ref _focused, _scratch);
        _runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Keys are set by their place in KeyMap.Pairs; a key missing from it would give -1.
    /// </summary>
    private static int IndexOf(Key key) => KeyMap.Pairs.ToList().FindIndex(p => p.Key == key);

    [Fact]
    public void The_pointer_is_turned_to_a_bottom_left_origin_and_a_click_inside_one_frame_still_counts()
    {
        Frame(f => f.Pointer = new Vector2(100f, 60f));
        // The vertical position is counted from the other edge: 960 - 60 = 900.
        Assert.Equal(new Vector2(100f, 900f), _runtime.Input.PointerPosition);

        // Pressed and released between two polls: down this frame, up the next.
        Frame(f =>
        {
            f.Pointer = new Vector2(100f, 60f);
            f.PrimaryPressed = true;
            f.PrimaryDown = false;
        });
        Assert.True(_runtime.Input.GetPointerButtonDown(0));
        Frame(f => f.Pointer = new Vector2(100f, 60f));
        Assert.True(_runtime.Input.GetPointerButtonUp(0));
    }

    [Fact]
    public void Keys_drive_the_axes_and_a_tap_between_polls_is_not_lost()
    {
        Frame(f => f.SetKey(IndexOf(Key.W), down: true, pressed: true));
        Frame(f => f.SetKey(IndexOf(Key.W), down: true, pressed: false));
        Assert.Equal(1f, _runtime.Input.GetAxisRaw("Vertical"));
        Frame(f => f.SetKey(IndexOf(Key.Left), down: true, pressed: true));
        Assert.Equal(-1f, _runtime.Input.GetAxisRaw("Horizontal"));

        // The key is up again at the time of the poll, and only the pressed flag tells of the tap,
        // which must still count as a key press.
        Frame(f => f.SetKey(IndexOf(Key.Space), down: false, pressed: true));
        Assert.True(_runtime.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void Typed_text_keeps_printable_characters_and_backspace_only()
    {
        Frame(f =>
        {
            f.BackspaceTyped = true;
            // Escape, delete and tab are control characters, and 0xD800 is half of a surrogate
            // pair, so these are dropped. 0x1F600 is valid but needs two chars in the string. The
            // backspace comes out ahead of the typed characters.
            f.Codepoints.AddRange(new[] { 'a', 0x1B, 0x7F, 'é', 0x1F600, 0xD800, '\t', 'z' });
        });
        Assert.Equal("\ba" + "é" + char.ConvertFromUtf32(0x1F600) + "z", _runtime.Input.TypedText);
    }

    [Fact]
    public void Focus_changes_reach_the_runtime_once()
    {
        var calls = 0;
        // The GameObject constructor is given no runtime, so this one has to be current before the
        // listener is created.
        _runtime.MakeCurrent();
        new GameObject("Listener").AddComponent<FocusCounter>(c => c.OnChange = () => calls++);
        Frame(f => f.Focused = false);
        Frame(f => f.Focused = false);
        Assert.False(_runtime.HasFocus);
        Frame(f => f.Focused = true);
        Assert.True(_runtime.HasFocus);
        // Three frames but two changes: the flag starts as focused, the first frame loses it, the
        // second repeats that without a call, and the third regains it.
        Assert.Equal(2, calls);
    }

    private sealed class FocusCounter : Behaviour
    {
        public Action? OnChange { get; set; }
        protected override void OnApplicationFocus(bool hasFocus) => OnChange?.Invoke();
    }
}
