/*
 * Drives a CharacterFigure in a headless host through its Animator's speed and triggers, and reads
 * the pose back from the figure's angles and its parts' transforms. A value set on the animator
 * shows in the pose only once frames have run, so the tests set it, run the host and then measure.
 * Sixty frames make one second. The last class checks recolouring by material slot on a small car.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>The figure's pose follows its animator, headless (no window needed).</summary>
public class CharacterFigureTests
{
    /// <summary>
    /// Builds a player with an animator and a figure in a host of its own, so no pose carries over
    /// between tests. Build runs its callback before it returns, which is why go is set by the time
    /// its components are fetched.
    /// </summary>
    private static (HeadlessHost Host, GameObject Go, CharacterFigure Figure, Animator Animator) Make()
    {
        var host = new HeadlessHost();
        GameObject go = null!;
        host.Build(_ =>
        {
            go = new GameObject("Player");
            go.AddComponent<Animator>();
            go.AddComponent<CharacterFigure>();
        });
        return (host, go, go.GetComponent<CharacterFigure>()!, go.GetComponent<Animator>()!);
    }

    /// <summary>
    /// Takes the hand, the one sphere on the shoulder object, from the shoulder's space to the
    /// world and back into the player's. The result doesn't depend on where the player stands or
    /// faces. Single throws if there is no sphere or more than one.
    /// </summary>
    private static Vector3 HandLocal(GameObject go, string shoulder)
    {
        var t = go.Transform.Find("Figure")!.Find("Pelvis")!.Find(shoulder)!;
        var hand = t.GameObject.GetComponents<ShapeRenderer>().Single(r => r.Shape == PrimitiveShape.Sphere);
        return go.Transform.InverseTransformPoint(t.TransformPoint(hand.Offset));
    }

    [Fact]
    public void Builds_a_figure_of_shapes_with_one_blob_shadow_standing_on_its_origin()
    {
        var (host, go, _, _) = Make();
        host.Step();
        var shapes = go.GetComponentsInChildren<ShapeRenderer>();
        Assert.True(shapes.Length >= 8, $"only {shapes.Length} parts");
        Assert.All(shapes, s => Assert.False(s.CastShadows));
        Assert.Single(go.GetComponents<BlobShadow>());
        Assert.Contains(shapes, s => s.MaterialSlot == "Shirt");
        // Measures a part at its Offset point, not at its upper edge, so the range below holds for
        // the highest such point.
        var top = shapes.Max(s => s.Transform.TransformPoint(s.Offset).Y);
        Assert.InRange(top, 1.6f, 2.1f);
    }

    [Fact]
    public void A_figure_is_built_to_its_proportions_and_carries_with_its_arms_as_far_forward_as_they_say()
    {
        var host = new HeadlessHost();
        GameObject go = null!;
        var body = FigureProportions.Default with { HipHeight = 1.2f, CarryAt = new Vector3(0f, 0.3f, 0.7f), CarryArms = 60f, Shadow = new Vector2(1.1f, 0.9f) };
        host.Build(_ =>
        {
            go = new GameObject("Player");
            go.AddComponent<Animator>();
            go.AddComponent<CharacterFigure>(f => f.Proportions = body);
        });
        var figure = go.GetComponent<CharacterFigure>()!;
        host.Step();

        var pelvis = go.Transform.Find("Figure")!.Find("Pelvis")!;
        Assert.Equal(1.2f, pelvis.LocalPosition.Y, 0.02f); // standing: only the breath moves it
        Assert.Equal(new Vector3(0f, 0.3f, 0.7f), figure.CarryAnchor.LocalPosition);
        Assert.Equal(new Vector2(1.1f, 0.9f), go.GetComponent<BlobShadow>()!.Size);

        go.GetComponent<Animator>()!.SetTrigger(CharacterFigure.StartCarryingTrigger);
        host.Run(60);
        // A negative pitch lifts the arms forward, so CarryArms of 60 reads as -60. The 60 frames
        // give the arms time to get there within a thousandth of a degree.
        Assert.Equal(-60f, figure.ArmPitch, 1e-3f);
    }

    [Fact]
    public void Standing_still_keeps_the_legs_straight_and_speed_swings_them_both_ways()
    {
        var (host, _, figure, animator) = Make();
        host.Run(30);
        Assert.Equal(0f, figure.LegAngle, 1e-3f);

        animator.SetFloat(CharacterFigure.SpeedParameter, 1f);
        // Both extremes start at the straight leg. A leg swinging one way only, say from 0 to 25,
        // would leave min at 0 and fail.
        float min = 0f, max = 0f;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            min = MathF.Min(min, figure.LegAngle);
            max = MathF.Max(max, figure.LegAngle);
        }
        Assert.True(max > 20f && min < -20f, $"legs swung only between {min} and {max} degrees in a second");

        animator.SetFloat(CharacterFigure.SpeedParameter, 0f);
        // Half a second is enough for the swing to die out, not just to shrink.
        host.Run(30);
        Assert.Equal(0f, figure.LegAngle, 1e-3f);
    }

    [Fact]
    public void Carrying_triggers_bring_the_hands_forward_and_back_down()
    {
        var (host, go, figure, animator) = Make();
        host.Step();
        // The baseline for both the lift and, at the end, the return to hanging arms.
        var hanging = HandLocal(go, "LeftShoulder");

        animator.SetTrigger(CharacterFigure.StartCarryingTrigger);
        host.Run(20);
        Assert.True(figure.IsCarrying);
        // The figure uses the trigger up when it starts to carry.
        Assert.False(animator.IsTriggerSet(CharacterFigure.StartCarryingTrigger));
        var held = HandLocal(go, "LeftShoulder");
        // Forward is +Z: the hands must come out in front of the body and up, not swing behind it.
        Assert.True(held.Z > hanging.Z + 0.35f, $"hand at z {held.Z}, was {hanging.Z}");
        Assert.True(held.Y > hanging.Y + 0.3f);
        Assert.True(figure.CarryAnchor.Position.Z > 0.3f);

        // Walking while carrying keeps the arms up (no swing).
        animator.SetFloat(CharacterFigure.SpeedParameter, 1f);
        host.Run(15);
        // Arms swinging in opposite directions would part the hands along Z; here they may differ
        // by 2 cm.
        Assert.Equal(HandLocal(go, "LeftShoulder").Z, HandLocal(go, "RightShoulder").Z, 0.02f);

        animator.SetTrigger(CharacterFigure.StopCarryingTrigger);
        // Speed goes back to zero as well, since a walking swing would keep the hand away from its
        // hanging place.
        animator.SetFloat(CharacterFigure.SpeedParameter, 0f);
        host.Run(30);
        Assert.False(figure.IsCarrying);
        Assert.Equal(hanging.Z, HandLocal(go, "LeftShoulder").Z, 0.02f);
    }

    /// <summary>Full leg cycles and the largest leg angle over four seconds at a walk speed (metres per second).</summary>
    private static (int Cycles, float Swing) Walk(float metresPerSecond)
    {
        var (host, _, figure, animator) = Make();
        // With a scale of 1 the animator's speed is taken as metres per second.
        figure.SpeedScale = 1f;
        animator.SetFloat(CharacterFigure.SpeedParameter, metresPerSecond);
        // Lets the gait settle for half a second, so the start from standing is not measured.
        host.Run(30);
        var cycles = 0;
        var swing = 0f;
        var last = figure.LegAngle;
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            // Counts the passes from negative to zero or above, one per cycle. Angles of -1, 0, 1
            // count once, because the second step starts from 0, which is not below zero.
            if (last < 0f && figure.LegAngle >= 0f) cycles++;
            last = figure.LegAngle;
            swing = MathF.Max(swing, MathF.Abs(figure.LegAngle));
        }
        return (cycles, swing);
    }

    [Fact]
    public void The_walk_cycle_follows_the_speed_with_quicker_and_longer_steps_when_faster()
    {
        // With a stride of 2.06 m: 1 m/s is about two cycles in four seconds, 4 m/s about eight.
        var slow = Walk(1f);
        var fast = Walk(4f);
        // Four seconds make 4 / 2.06 = 1.9 cycles at 1 m/s and 16 / 2.06 = 7.8 at 4 m/s. The
        // ranges leave room for one more or less, depending on where in the cycle the count
        // starts.
        Assert.InRange(slow.Cycles, 1, 3);
        Assert.InRange(fast.Cycles, 7, 9);
        Assert.True(fast.Swing > slow.Swing * 1.8f, $"fast swing {fast.Swing}°, slow {slow.Swing}°");
    }

    [Fact]
    public void Standing_still_breathes_in_an_idle_pose_without_moving_the_legs()
    {
        var (host, go, figure, _) = Make();
        var pelvis = go.Transform.Find("Figure")!.Find("Pelvis")!;
        // Starting from the opposite ends of the float range makes the first frame set both.
        float low = float.MaxValue, high = float.MinValue;
        for (var i = 0; i < 180; i++)
        {
            host.Step();
            low = MathF.Min(low, pelvis.LocalPosition.Y);
            high = MathF.Max(high, pelvis.LocalPosition.Y);
            Assert.Equal(0f, figure.LegAngle);
        }
        // The span from lowest to highest is measured over three seconds. A sine of IdleBreath to
        // either side would span twice that value, which lies inside the range.
        Assert.InRange(high - low, figure.IdleBreath, figure.IdleBreath * 2.5f);
    }

    [Fact]
    public void Without_an_animator_the_figure_just_stands()
    {
        var host = new HeadlessHost();
        CharacterFigure figure = null!;
        // No Animator is added, so the figure has to get through its frames with none to read.
        host.Build(_ => figure = new GameObject("Statue").AddComponent<CharacterFigure>());
        host.Run(10);
        Assert.Equal(0f, figure.LegAngle);
        Assert.False(figure.IsCarrying);
    }
}

/// <summary>
/// Recolouring by slot reaches the root itself and its inactive children, and leaves other slots
/// alone.
/// </summary>
public class MaterialSlotsTests
{
    [Fact]
    public void Recolours_only_the_slot_including_inactive_parts()
    {
        var host = new HeadlessHost();
        GameObject root = null!;
        host.Build(_ =>
        {
            root = new GameObject("Car");
            root.AddComponent<ShapeRenderer>(r => r.MaterialSlot = "Body");
            var wheel = new GameObject("Wheel", root.Transform);
            wheel.AddComponent<ShapeRenderer>(r => r.MaterialSlot = "Tyre");
            var hidden = new GameObject("Spoiler", root.Transform);
            hidden.AddComponent<ShapeRenderer>(r => r.MaterialSlot = "Body");
            hidden.SetActive(false);
        });
        // The result is the number of renderers recoloured: the car's own and the inactive
        // spoiler's.
        Assert.Equal(2, MaterialSlots.SetColor(root, "Body", Color.Red));
        // Without includeInactive the spoiler would be missing from the list, and the colour check
        // would pass without having looked at it.
        var all = root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
        Assert.All(all.Where(r => r.MaterialSlot == "Body"), r => Assert.Equal(Color.Red, r.Color));
        Assert.Equal(Color.White, all.Single(r => r.MaterialSlot == "Tyre").Color);
        // A slot that no part has gives 0, not an exception.
        Assert.Equal(0, MaterialSlots.SetColor(root, "Roof", Color.Blue));
    }
}
