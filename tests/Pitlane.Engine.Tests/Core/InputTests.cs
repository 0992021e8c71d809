/*
 * Feeds raw pointer and key changes into a runtime's input and checks what the static Input
 * queries report after each step, since changes become visible only when a frame samples them.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Core;

public class InputTests
{
    private readonly Runtime _rt = new();

    [Fact]
    public void Pointer_edges_are_fixed_per_frame_and_a_tap_between_frames_is_not_lost()
    {
        var input = _rt.Input;
        input.SetPointer(true, new Vector2(10, 20));
        input.SetPointerButton(0, false); // pressed and released before the frame sampled
        _rt.Step(0.016f);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);
        _rt.Step(0.016f);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void Keyboard_axes_ramp_and_snap_on_reversal()
    {
        _rt.Input.SetKey(Key.D, true);
        _rt.Step(0.1f);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);
        _rt.Input.SetKey(Key.D, false);
        _rt.Input.SetKey(Key.Left, true);
        // The axis rises by 3 per second, so 0.1 s gave 0.3. On reversal it drops to 0 first and
        // then moves to -0.3; without that snap it would only have come back to 0.
        _rt.Step(0.1f);
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 3);
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
    }
}
