using System.Numerics;
using Jitter2.Collision.Shapes;
using Nightlens.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Nightlens.Engine.Physics;

public enum TriggerPhase { Enter, Stay, Leave }

/// <summary>
/// A shape that bodies collide with; a trigger only reports overlaps (enter, stay and leave, to every behaviour
/// of both objects). A collider below a <see cref="Rigidbody"/> moves with that body; one without is static
/// level geometry, and moving its object by hand moves it. Changes to the shape's fields take effect at the
/// next physics step or query.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private string _layer = PhysicsLayers.DefaultName;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>Overlaps are reported as trigger enter/stay/leave instead of blocking.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger != value) { _isTrigger = value; Invalidate(); } } }

    /// <summary>The physics layer by name (see content/physics.yaml); an unknown name is reported and reads as "Default".</summary>
    public string Layer { get => _layer; set { value ??= PhysicsLayers.DefaultName; if (_layer != value) { _layer = value; Invalidate(); } } }

    /// <summary>Friction against other surfaces, 0 (ice) and up.</summary>
    public float Friction { get => _friction; set { _friction = float.IsFinite(value) ? Math.Max(0f, value) : 0.6f; Invalidate(); } }

    /// <summary>How much of an impact bounces back, 0 to 1.</summary>
    public float Bounciness { get => _bounciness; set { _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Invalidate(); } }

    /// <summary>What the collider is made of, for the sound of steps on it.</summary>
    public Surface Surface { get; set; }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody { get { World.Physics.Flush(); return Attached; } }

    /// <summary>The layer's index, once the collider is in the physics world.</summary>
    public int LayerIndex { get; internal set; }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            World.Physics.Flush();
            if (Proxies.Length == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in Proxies)
            {
                var box = p.WorldBoundingBox;
                min = Vector3.Min(min, box.Min.ToN());
                max = Vector3.Max(max, box.Max.ToN());
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    // ---- bookkeeping of the physics world --------------------------------------------------------
    internal int Id;
    internal bool Pending;
    internal RigidBodyShape[] Proxies = [];
    internal JBody? Body;
    internal bool OwnsBody;
    internal Rigidbody? Attached;
    internal int SeenVersion = -1;
    internal ShapeKey BuiltKey;
    internal Transform? Tf;
    internal int MovedAt;
    internal int ListenerVersion = -1;
    internal Behaviour[] Listeners = [];

    /// <summary>What a shape was built from; a change of any part rebuilds it.</summary>
    internal record struct ShapeKey(Vector3 Scale, Vector3 Offset, Quaternion Rotation, Vector4 Dims);

    protected override void OnEnable() => World.Physics.Enlist(this);
    protected override void OnDisable() => World.Physics.Enlist(this);

    /// <summary>Rebuilds the shape at the next step or query.</summary>
    protected void Invalidate()
    {
        if (Owner != null && IsActiveAndEnabled)
            World.Physics.Enlist(this);
    }

    /// <summary>The collider's own pose in its object's frame (centre and axis), before scale is applied.</summary>
    internal abstract (Vector3 Center, Quaternion Axis) LocalFrame();

    /// <summary>The numbers the shape is made from, at the object's lossy <paramref name="scale"/>.</summary>
    internal abstract Vector4 Dimensions(Vector3 scale);

    /// <summary>Makes the shapes centred on the collider's frame; a mesh gives one per triangle.</summary>
    internal abstract RigidBodyShape[] MakeShapes(Vector4 dims, Vector3 scale);

    /// <summary>Sets new dimensions on shapes made before; false when they must be made again.</summary>
    internal virtual bool Resize(RigidBodyShape shape, Vector4 dims) => false;
}
