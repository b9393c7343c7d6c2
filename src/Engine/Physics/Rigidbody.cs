using System.Numerics;
using Jitter2.Dynamics;
using Nightlens.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Nightlens.Engine.Physics;

/// <summary>
/// Puts its object under the physics: gravity, collisions with the colliders on it and below it, forces and
/// velocity. Moving the object's transform by code moves the body there (a kinematic body is driven there
/// over the next step, so it pushes what is in the way). With <see cref="Interpolation"/> the drawn transform
/// is blended between the last two fixed steps, so motion looks smooth at any frame rate.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public float Mass { get => _mass; set { _mass = float.IsFinite(value) && value > 0f ? Math.Max(value, 1e-4f) : 1f; ApplyMass(); } }

    public bool UseGravity { get => _useGravity; set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; } }

    /// <summary>Moved only by its transform; pushes dynamic bodies but is not pushed.</summary>
    public bool IsKinematic { get => _isKinematic; set { _isKinematic = value; if (Body != null) { Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic; ApplyMass(); } } }

    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get => _drag; set { _drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f; ApplyDamping(); } }

    public float AngularDrag { get => _angularDrag; set { _angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0.05f; ApplyDamping(); } }

    public RigidbodyConstraints Constraints { get => _constraints; set { _constraints = value; if (Body != null) Body.AllowedMotion = Motion(value); } }

    public RigidbodyInterpolation Interpolation { get; set; }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToN() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _velocity = value;
            if (Body != null && !_isKinematic) { Body.Velocity = value.ToJ(); Body.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _angularVelocity = value;
            if (Body != null && !_isKinematic) { Body.AngularVelocity = value.ToJ(); Body.SetActivationState(true); }
        }
    }

    /// <summary>Asleep: at rest, skipped by the solver until something touches or pushes it.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Where the simulation has the body (the drawn transform may be blended behind it).</summary>
    public Vector3 BodyPosition => Body != null ? Body.Position.ToN() : Transform.Position;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>
    /// Changes the velocity. <see cref="ForceMode.Force"/> is a continuous force added once: the change it
    /// makes over one fixed step. Applied at the next fixed step; ignored by kinematic bodies.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || _isKinematic)
            return;
        float step = World.Clock.FixedDeltaTime;
        PendingVelocity += mode switch
        {
            ForceMode.Force => force * (step / _mass),
            ForceMode.Acceleration => force * step,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        HasPendingVelocity = true;
    }

    /// <summary>
    /// Moves the body by <paramref name="delta"/> at once, sliding along what it meets instead of passing
    /// through it however long the step: the body's colliders are swept along the way. Returns how far it went.
    /// </summary>
    public Vector3 MoveWithCollisions(Vector3 delta) => World.Physics.MoveBody(this, delta);

    // ---- bookkeeping of the physics world --------------------------------------------------------
    internal JBody? Body;
    internal readonly List<Collider> Colliders = [];
    internal bool Pending;
    internal int SeenVersion = -1;
    internal Vector3 PrevPosition, CurPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;
    internal Vector3 PendingVelocity;
    internal bool HasPendingVelocity;
    internal bool Driven;
    internal bool Blending;
    internal bool HasOffsetColliders;
    internal Transform? Tf;
    internal int PulledAt;
    internal int MovedAt;
    internal bool InBlendList;
    internal int ListenerVersion = -1;
    internal Behaviour[] Listeners = [];
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;

    protected override void OnEnable() => World.Physics.Enlist(this);
    protected override void OnDisable() => World.Physics.Enlist(this);

    internal void Configure(JBody body)
    {
        Body = body;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = Motion(_constraints);
        ApplyDamping();
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    internal void ApplyMass()
    {
        if (Body == null || Body.Shapes.Count == 0)
            return;
        Body.SetMassInertia(_mass);
    }

    private void ApplyDamping()
    {
        if (Body == null) return;
        // Per-second drag as a per-step factor, the way the solver takes it.
        float step = World.Clock.FixedDeltaTime;
        Body.Damping = (Math.Clamp(1f - 1f / (1f + _drag * step), 0f, 1f), Math.Clamp(1f - 1f / (1f + _angularDrag * step), 0f, 1f));
    }

    internal static MotionAxes Motion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
