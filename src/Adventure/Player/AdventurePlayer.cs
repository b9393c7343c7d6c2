using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Physics;

namespace Nightlens.Adventure.Player;

/// <summary>
/// The framework's player on the object tagged "Player". While enabled and not held by a cutscene, it walks
/// in third person with the axes "Horizontal" and "Vertical" relative to the camera tagged "MainCamera"
/// (Left Shift runs). Cutscenes ask it to walk to a point or turn toward one. Movement is on the ground plane;
/// with a <see cref="Rigidbody"/> on the object each step is swept against the level (walls and tables stop it,
/// however long the frame) and gravity keeps it on the floor. Footsteps play on the audio source of the child
/// "WalkSound".
/// </summary>
public sealed class AdventurePlayer : Behaviour
{
    public const string PlayerTag = "Player";
    public const string CameraTag = "MainCamera";
    public const string WalkSoundChild = "WalkSound";

    /// <summary>A turn closer than this many degrees counts as done.</summary>
    public const float TurnTolerance = 0.5f;

    /// <summary>A cutscene walk held up by a wall this long is given up.</summary>
    public const float StuckSeconds = 0.75f;

    public float walkSpeed = 2f;
    public float runSpeed = 4.5f;
    /// <summary>Share of the remaining turn taken per second (spherical interpolation by turnSpeed × frame time).</summary>
    public float turnSpeed = 5f;
    public AudioClip? walkSound;
    public AudioClip? runSound;

    private int _holds;
    private bool _walking;
    private bool _walkRunning;
    private Vector3 _destination;
    private float _walkSpeed;
    private float _stuckFor;
    private bool _turning;
    private Quaternion _turnTarget;
    private AudioSource? _footsteps;

    /// <summary>A cutscene has taken the player's control.</summary>
    public bool IsHeld => _holds > 0;

    /// <summary>Walking to a point that a cutscene asked for.</summary>
    public bool IsWalking => _walking;

    public bool IsTurning => _turning;

    /// <summary>Moved this frame, by the player or a cutscene.</summary>
    public bool IsMoving { get; private set; }

    public bool IsRunning { get; private set; }

    /// <summary>The audio source of the footstep child, or null when the player has none.</summary>
    public AudioSource? Footsteps
    {
        get
        {
            if (!IsAlive(_footsteps))
                _footsteps = Transform.Find(WalkSoundChild)?.GameObject.GetComponent<AudioSource>();
            return _footsteps;
        }
    }

    public void Hold() => _holds++;

    public void Release()
    {
        if (_holds > 0)
            _holds--;
    }

    /// <summary>Walks to <paramref name="point"/> on the ground plane; a speed of 0 or less takes the walk or run speed.</summary>
    public void WalkTo(Vector3 point, float speed = 0f, bool run = false)
    {
        _destination = point;
        _walkRunning = run;
        _walkSpeed = speed > 0f ? speed : run ? runSpeed : walkSpeed;
        _walking = true;
        _turning = false;
    }

    /// <summary>Turns (about the vertical axis) until facing <paramref name="point"/>.</summary>
    public void TurnToward(Vector3 point)
    {
        var to = Flat(point - Transform.Position);
        if (to.LengthSquared() < 1e-8f)
        {
            _turning = false;
            return;
        }
        TurnTo(MathX.LookRotation(to, Vector3.UnitY));
    }

    /// <summary>Turns until the rotation is <paramref name="rotation"/>.</summary>
    public void TurnTo(Quaternion rotation)
    {
        _turnTarget = rotation;
        _turning = true;
        _walking = false;
    }

    /// <summary>Puts the player at a pose at once, ending any walk or turn.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        StopMoving();
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    public void StopMoving()
    {
        _walking = false;
        _turning = false;
    }

    protected override void OnDisable()
    {
        StopMoving();
        IsMoving = false;
        var steps = Footsteps;
        if (steps != null && steps.IsPlaying)
            steps.Stop();
    }

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        if (dt <= 0f)
            return;
        bool moving = false;
        bool running = false;
        if (_walking)
        {
            moving = StepToward(dt);
            running = _walkRunning;
        }
        else if (_turning)
        {
            TurnStep(_turnTarget, dt);
            if (AngleTo(_turnTarget) < TurnTolerance)
            {
                Transform.Rotation = _turnTarget;
                _turning = false;
            }
        }
        else if (!IsHeld)
        {
            moving = InputStep(dt, out running);
        }
        IsMoving = moving;
        IsRunning = moving && running;
        UpdateFootsteps();
    }

    private bool StepToward(float dt)
    {
        var pos = Transform.Position;
        var to = Flat(_destination - pos);
        float dist = to.Length();
        float step = _walkSpeed * dt;
        if (dist <= step || dist < 1e-4f)
        {
            Move(to);
            _walking = false;
            return dist > 1e-4f;
        }
        var dir = to / dist;
        // A walk that a wall holds up ends after a while, so a cutscene waiting for it goes on.
        float went = Move(dir * step).Length();
        _stuckFor = went < step * 0.1f ? _stuckFor + dt : 0f;
        if (_stuckFor >= StuckSeconds)
        {
            _walking = false;
            _stuckFor = 0f;
        }
        TurnStep(MathX.LookRotation(dir, Vector3.UnitY), dt);
        return true;
    }

    private bool InputStep(float dt, out bool running)
    {
        var input = World.Input.Actions;
        float h = input.Value(AdventureActions.MoveX);
        float v = input.Value(AdventureActions.MoveY);
        running = input.Held(AdventureActions.Run);
        if (h == 0f && v == 0f)
            return false;
        var (forward, right) = ViewAxes();
        var dir = right * h + forward * v;
        float len = dir.Length();
        if (len < 1e-6f)
            return false;
        if (len > 1f)
            dir /= len;
        Move(dir * ((running ? runSpeed : walkSpeed) * dt));
        TurnStep(MathX.LookRotation(dir, Vector3.UnitY), dt);
        return true;
    }

    /// <summary>Moves by <paramref name="delta"/>, or as far as the level lets a body go; returns how far it went.</summary>
    private Vector3 Move(Vector3 delta)
    {
        var body = GetComponent<Rigidbody>();
        if (body != null && body.IsActiveAndEnabled)
            return body.MoveWithCollisions(delta);
        Transform.Position += delta;
        return delta;
    }

    /// <summary>Ground-plane forward and right of the camera, or of the world when there is no camera.</summary>
    private (Vector3 Forward, Vector3 Right) ViewAxes()
    {
        var camera = World.FindWithTag(CameraTag);
        if (camera != null)
        {
            var f = Flat(camera.Transform.Forward);
            if (f.LengthSquared() > 1e-6f)
            {
                f = Vector3.Normalize(f);
                return (f, new Vector3(f.Z, 0f, -f.X));
            }
        }
        return (Vector3.UnitZ, Vector3.UnitX);
    }

    private void TurnStep(Quaternion target, float dt) =>
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, MathX.Clamp01(turnSpeed * dt));

    private float AngleTo(Quaternion target)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(Transform.Rotation), Quaternion.Normalize(target))));
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }

    // A playing step sound is never swapped mid-play; the new clip is heard from its next start.
    private void UpdateFootsteps()
    {
        var steps = Footsteps;
        if (steps == null)
            return;
        if (IsMoving)
        {
            if (!steps.IsPlaying)
            {
                var clip = IsRunning ? runSound ?? walkSound : walkSound ?? runSound;
                if (clip != null)
                {
                    steps.Clip = clip;
                    steps.Play();
                }
            }
        }
        else if (steps.IsPlaying)
        {
            steps.Stop();
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
