using System.Collections;
using System.Numerics;
using Pitlane.Engine;

/// <summary>
/// Walks the player character by the stick: while a touch lasts, every frame the navigation agent is
/// sent one unit ahead in the stick direction (or to where it stands when the stick is centred), so
/// the agent's own speed, acceleration and turning shape the motion. The stick is read relative to
/// the main camera's heading at creation, so "up" on the screen is "away from the camera".
/// </summary>
public class PlayerMovement : Behaviour
{
    private Inputer? _inputer;
    private NavMeshAgent? _agent;
    private Quaternion _cameraRotation = Quaternion.Identity;
    private Routine? _moving;

    /// <summary>The stick deflection each time the character is steered (0 or 1).</summary>
    public event Action<float>? SpeedChanged;

    internal Inputer? Inputer
    {
        get => _inputer;
        set => _inputer = value;
    }

    protected override void Awake()
    {
        var camera = MainCamera();
        if (camera is not null)
        {
            var yaw = camera.Transform.Rotation.EulerAngles().Y;
            _cameraRotation = VectorMath.Euler(0f, yaw, 0f);
        }
        _agent = GetComponent<NavMeshAgent>();
    }

    protected override void OnValidate()
    {
        Require(_inputer, "_inputer");
        Require(GetComponent<NavMeshAgent>(), "_agent");
    }

    protected override void OnEnable()
    {
        if (_inputer is null) return;
        _inputer.TouchStarted += StartMove;
        _inputer.TouchFinished += StopMove;
    }

    protected override void OnDisable()
    {
        if (_inputer is not null)
        {
            _inputer.TouchStarted -= StartMove;
            _inputer.TouchFinished -= StopMove;
        }
        // The walk is a routine, which disabling the component alone does not stop: without this a
        // disabled mover would go on steering while the finger is down and never hear it lift.
        if (_moving is null) return;
        StopCoroutine(_moving);
        _moving = null;
        SpeedChanged?.Invoke(0f);
        if (_agent is { IsActiveAndEnabled: true }) _agent.SetDestination(Transform.Position);
    }

    private void StartMove()
    {
        if (_moving is not null) StopCoroutine(_moving);
        _moving = StartCoroutine(Moving());
    }

    private void StopMove()
    {
        if (_moving is not null)
        {
            StopCoroutine(_moving);
            _moving = null;
        }
        Move();
    }

    private IEnumerator Moving()
    {
        while (true)
        {
            Move();
            yield return null;
        }
    }

    private void Move()
    {
        if (_inputer is null) return;
        var stick = _inputer.Direction;
        var share = _inputer.Share;
        var direction = Vector3.Transform(new Vector3(stick.X, 0f, stick.Y), _cameraRotation);
        SpeedChanged?.Invoke(share);
        if (_agent is { IsActiveAndEnabled: true })
            _agent.SetDestination(Transform.Position + direction * share);
    }

    // Awake of a scene's objects runs in build order, so a camera built after the player is not yet
    // live; look at the authored flags instead of the live main camera.
    private static Camera? MainCamera()
    {
        var live = Camera.Main;
        if (live is not null) return live;
        foreach (var camera in GameObject.FindObjectsOfType<Camera>(includeInactive: true))
            if (camera.IsMain && camera.Enabled && camera.GameObject.ActiveInHierarchy) return camera;
        return null;
    }
}
