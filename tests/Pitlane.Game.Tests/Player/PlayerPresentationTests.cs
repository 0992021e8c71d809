/*
 * Checks the player's animator parameters, a panel that fades with the player's nearness, the
 * canvas group fades, and how presses are shared between buttons and the stick. Each test builds
 * its scene on a headless host, then moves time on by hand with Step or Run and reads component
 * state, so timings are counted in frames of 1/60 s. The animator and button tests extend a
 * PlayerRig, which already holds the floor, stick and player; the others make only the few objects
 * they need.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Player;

public class PlayerAnimatorTests
{
    [Fact]
    public void Speed_follows_the_stick_and_the_carry_triggers_follow_the_first_and_last_item()
    {
        var rig = new PlayerRig();
        Animator animator = null!;
        StackPresenter stack = null!;
        var triggers = new List<string>();
        var item = new StackableObjectTemplate("box", 1, Vector3.Zero, go => { });
        // This second Build adds to the player that the rig has already made. The order inside
        // matters: the animator and view must exist before the presenter and PlayerAnimator are
        // handed references to them.
        rig.Host.Build(_ =>
        {
            var player = rig.Movement.GameObject;
            animator = player.AddComponent<Animator>();
            var container = new GameObject("pile", player.Transform).Transform;
            var view = player.AddComponent<BoxStackView>(v => v._container = container);
            stack = player.AddComponent<PlayerStackPresenter>(p =>
            {
                // Capacity 3 leaves room for the two items added below, and -1 has all bits set,
                // so the type mask turns neither away.
                p._view = view;
                p._capacity = 3;
                p._stackableTypes = new StackableLayerMask(-1);
            });
            player.AddComponent<PlayerAnimator>(a =>
            {
                a.PlayerMovement = rig.Movement;
                a.Animator = animator;
                a.StackView = view;
            });
        });
        // Speed is left out, and a name is kept only if its trigger is set at that moment, so a
        // change that clears a trigger does not count as another firing.
        animator.ParameterChanged += name =>
        {
            if (name != PlayerAnimator.Speed && animator.IsTriggerSet(name)) triggers.Add(name);
        };

        rig.Drag(new Vector2(0f, 50f), 5);
        Assert.Equal(1f, animator.GetFloat(PlayerAnimator.Speed));
        rig.Release();
        Assert.Equal(0f, animator.GetFloat(PlayerAnimator.Speed));

        stack.AddToStack(item.Instantiate(Vector3.Zero).Stackable);
        stack.AddToStack(item.Instantiate(Vector3.Zero).Stackable);
        rig.Host.Run(20);
        Assert.Equal(new[] { PlayerAnimator.StartCarrying }, triggers);
        // Two items are stacked, so this removal leaves one and must fire nothing. Only the next
        // one, which empties the stack, may add StopCarrying.
        stack.RemoveAt(0);
        rig.Host.Step();
        Assert.Single(triggers);
        stack.RemoveAt(0);
        rig.Host.Step();
        Assert.Equal(new[] { PlayerAnimator.StartCarrying, PlayerAnimator.StopCarrying }, triggers);
    }
}

public class OnPlayerViewTests
{
    private readonly HeadlessHost _host = new();
    private CanvasGroup _group = null!;
    private GameObject _player = null!;

    /// <summary>
    /// xUnit makes a new instance for each test, so this scene is built afresh each time.
    /// </summary>
    public OnPlayerViewTests()
    {
        _host.Build(_ =>
        {
            var panel = new GameObject("panel");
            panel.Transform.Position = new Vector3(0f, 0f, 5f);
            var canvas = panel.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
            _group = panel.AddComponent<CanvasGroup>();
            // The box is 3 deep around z = 5, so it spans z 3.5 to 6.5. The player starts outside
            // it at z = 0, enters at 5 and is clear again at -5.
            panel.AddComponent<BoxCollider>(b => b.Size = new Vector3(3f, 2f, 3f));
            var trigger = panel.AddComponent<PlayerCollisionTrigger>();
            panel.AddComponent<OnPlayerView>(v =>
            {
                v.Trigger = trigger;
                v.CanvasGroup = _group;
            });

            _player = new GameObject("player");
            _player.AddComponent<CapsuleCollider>();
            // Kinematic and without gravity, the body stays exactly where the test puts it.
            _player.AddComponent<Rigidbody>(r =>
            {
                r.IsKinematic = true;
                r.UseGravity = false;
            });
            _player.AddComponent<PlayerCollision>();
        });
    }

    [Fact]
    public void The_panel_starts_hidden_fades_in_while_the_player_is_near_and_fades_out_when_it_leaves()
    {
        _host.Step();
        Assert.Equal(0f, _group.Alpha);

        _player.Transform.Position = new Vector3(0f, 0f, 5f);
        _host.Run(30);
        Assert.True(_group.BlocksRaycasts);
        Assert.InRange(_group.Alpha, 0.05f, 0.95f);   // one second fade, half-way
        // With the 30 frames before, this makes 70, past the 60 that a one-second fade takes.
        _host.Run(40);
        Assert.Equal(1f, _group.Alpha);

        _player.Transform.Position = new Vector3(0f, 0f, -5f);
        _host.Run(3);
        // Raycasts must stop as the fade-out begins, not when it ends: only 3 of its 60 frames
        // have run here.
        Assert.False(_group.BlocksRaycasts);
        _host.Run(70);
        Assert.Equal(0f, _group.Alpha);
    }
}

public class ExtentionsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fade_sets_interactivity_finishes_the_running_fade_with_its_callback_and_tweens_over_the_duration(bool enable)
    {
        var host = new HeadlessHost();
        CanvasGroup group = null!;
        host.Build(_ => group = new GameObject("group").AddComponent<CanvasGroup>());
        group.Alpha = 0.5f;
        group.Interactable = !enable;
        var completed = false;
        // This fade heads the opposite way and lasts 10 s, so after one step it is nowhere near
        // its end. Its callback can have run by the first assertion only if EnableFade or
        // DisableFade finished it, since no frame passes in between.
        group.TweenFade(enable ? 0f : 1f, 10f).OnComplete(() => completed = true);
        host.Step();

        if (enable) group.EnableFade(0.5f);
        else group.DisableFade(0.5f);

        Assert.True(completed);
        Assert.Equal(enable, group.Interactable);
        // 15 frames are 0.25 s, half of the 0.5 s fade; the 20 after them bring the total to 35,
        // past its 30 frames.
        host.Run(15);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        host.Run(20);
        Assert.Equal(enable ? 1f : 0f, group.Alpha);
    }
}

public class StickAndUITests
{
    [Fact]
    public void A_press_on_a_button_clicks_it_and_never_starts_the_stick()
    {
        var rig = new PlayerRig();
        Button button = null!;
        var clicks = 0;
        var touches = 0;
        rig.Host.Build(_ =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var rect = UIElements.CreateElement("button", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
            rect.GameObject.AddComponent<Image>();
            button = rect.GameObject.AddComponent<Button>();
        });
        button.Clicked += () => clicks++;
        rig.Inputer.TouchStarted += () => touches++;

        rig.Drag(new Vector2(0f, 60f), 20);   // the press lands on the button in the middle of the screen
        rig.Release(3);

        Assert.Equal(0, touches);
        Assert.Equal(Vector3.Zero, rig.Position);
        Assert.Equal(0, clicks);   // dragged off the button before the release

        rig.Host.Click(PlayerRig.ScreenMiddle);
        Assert.Equal(1, clicks);
        Assert.Equal(0, touches);

        // Away from the button the same press steers.
        rig.Host.PointerDown(new Vector2(100f, 100f));
        rig.Host.Step();
        rig.Host.PointerMove(new Vector2(100f, 200f));
        // At 4 units a second, 20 frames allow about 1.3 units, so the 0.5 checked below leaves
        // slack for starting and turning.
        rig.Host.Run(20);
        Assert.Equal(1, touches);
        Assert.True(rig.Position.Z > 0.5f);
    }
}
