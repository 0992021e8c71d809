using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Scenes;

/// <summary>The numbers a scene gives its player: where it stands, how it walks, what it carries and how it looks.</summary>
internal readonly record struct PlayerSettings(
    Vector3 Start, float Radius, float Speed, float Acceleration, float AngularSpeed,
    int Capacity, Vector3 CarryOffset, float CarrySpacing, Color ShirtColor, Action<CharacterFigure>? Dress = null);

/// <summary>The player character every playable scene uses: body, cash holder, carried pile, agent, movement and figure.</summary>
internal static class PlayerBuilder
{
    public static GameObject Build(in PlayerSettings p, out PlayerStackPresenter stack, out NavMeshAgent agent, out SoftCurrencyHolder cash)
    {
        var player = new GameObject("Player") { Tag = "Player" };
        player.Transform.Position = p.Start;
        var radius = p.Radius;
        player.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        player.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        player.AddComponent<PlayerCollision>();
        // Buy zones find the player by the cash holder next to its collider.
        cash = player.AddComponent<SoftCurrencyHolder>();

        var pile = new GameObject("Carried Pile", player.Transform);
        pile.Transform.LocalPosition = p.CarryOffset;
        var spacing = p.CarrySpacing;
        var view = player.AddComponent<BoxStackView>(v =>
        {
            v._container = pile.Transform;
            v._distanceBetweenObjects = new Vector3(0f, spacing, 0f);
        });
        var capacity = p.Capacity;
        stack = player.AddComponent<PlayerStackPresenter>(s =>
        {
            s._view = view;
            s._capacity = capacity;
            s._stackableTypes = new StackableLayerMask(-1);
        });
        var (speed, acceleration, angularSpeed) = (p.Speed, p.Acceleration, p.AngularSpeed);
        agent = player.AddComponent<NavMeshAgent>(a =>
        {
            a.Speed = speed;
            a.Acceleration = acceleration;
            a.AngularSpeed = angularSpeed;
            a.Radius = radius;
            a.StoppingDistance = 0f;
            // The stick aims one unit ahead every frame; braking for that point would cap the walk.
            a.AutoBraking = false;
        });
        var movement = player.AddComponent<PlayerMovement>();
        var animator = player.AddComponent<Animator>();
        player.AddComponent<PlayerAnimator>(a =>
        {
            a.PlayerMovement = movement;
            a.Animator = animator;
            a.StackView = view;
        });
        // The figure poses itself from the animator: walking by "Speed", arms up while carrying.
        var shirt = p.ShirtColor;
        var metresPerSecond = p.Speed; // the animator's "Speed" is the stick's share of the full speed
        var dress = p.Dress;
        player.AddComponent<CharacterFigure>(f =>
        {
            dress?.Invoke(f);
            f.ShirtColor = shirt;
            f.SpeedScale = metresPerSecond;
        });
        return player;
    }
}
