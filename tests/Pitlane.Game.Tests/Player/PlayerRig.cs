/*
 * Supplies the world that player tests share. The constructor lays the walkable floor, then builds
 * the camera, the stick and a player whose PlayerMovement reads that stick. Tests press and let go
 * through Drag and Release, which also run frames, and then read Position, Agent or the collected
 * Speeds.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Player;

/// <summary>
/// A 20 × 20 floor, a main camera turned to a chosen heading, the stick and a player character
/// walking on a navigation agent. Screen 540 × 960, frames of 1/60 s.
/// </summary>
internal sealed class PlayerRig
{
    public const float AgentSpeed = 4f;
    public static readonly Vector2 ScreenMiddle = new(270f, 480f);

    public PlayerRig(float cameraYaw = 0f, Vector3? start = null)
    {
        Host = new HeadlessHost();
        Mesh = Host.Runtime.GetSystem<NavigationSystem>().Mesh;
        Mesh.AddRegion(NavRegion.Rectangle(new Vector2(-10f, -10f), new Vector2(10f, 10f)));
        Host.Build(_ =>
        {
            var camera = new GameObject("camera");
            camera.Transform.Position = new Vector3(0f, 12f, -8f);
            camera.Transform.Rotation = VectorMath.Euler(50f, cameraYaw, 0f);
            Camera = camera.AddComponent<Camera>();

            Inputer = new GameObject("stick").AddComponent<Inputer>();

            var player = new GameObject("player");
            player.Transform.Position = start ?? Vector3.Zero;
            Agent = player.AddComponent<NavMeshAgent>(a =>
            {
                a.Speed = AgentSpeed;
                // Near-instant acceleration and no braking keep the agent close to its full speed,
                // so a distance can be reckoned from frames: 30 frames at 4 units a second are
                // about 2 units.
                a.Acceleration = 1000f;
                a.AngularSpeed = 720f;
                a.AutoBraking = false;
            });
            Movement = player.AddComponent<PlayerMovement>(m => m.Inputer = Inputer);
            // Subscribing during the build means changes from the first frame on are recorded.
            Movement.SpeedChanged += s => Speeds.Add(s);
        });
    }

    public HeadlessHost Host { get; }
    public NavMesh Mesh { get; }
    public Camera Camera { get; private set; } = null!;
    public Inputer Inputer { get; private set; } = null!;
    public NavMeshAgent Agent { get; private set; } = null!;
    public PlayerMovement Movement { get; private set; } = null!;
    public List<float> Speeds { get; } = new();

    public Vector3 Position => Agent.Transform.Position;

    /// <summary>Presses at the screen middle, drags by <paramref name="offset"/> pixels and holds for some frames.</summary>
    public void Drag(Vector2 offset, int frames)
    {
        Host.PointerDown(ScreenMiddle);
        // This frame lets the press register at the middle before the pointer moves, so the offset
        // is measured from there. The pointer stays down on return, until Release.
        Host.Step();
        Host.PointerMove(ScreenMiddle + offset);
        Host.Run(frames);
    }

    public void Release(int framesAfter = 1)
    {
        Host.PointerUp();
        Host.Run(framesAfter);
    }
}
