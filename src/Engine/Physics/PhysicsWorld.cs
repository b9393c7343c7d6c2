/*
 * Keeps the Jitter simulation in step with the engine's bodies and colliders. Enlist only queues a
 * change; Flush later applies the queue, bodies first and colliders second. A collider with a live
 * Rigidbody on its object or an ancestor becomes a shape of that body, and otherwise it gets a
 * static body of its own. RefreshBody, Attach and Detach keep the lists and the back references on
 * the components in agreement with the simulation.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Nightlens.Engine.Core;
using JWorld = Jitter2.World;

namespace Nightlens.Engine.Physics;

/// <summary>
/// One world's physics: its bodies and colliders, stepped inside the fixed steps of the frame, the trigger
/// reports after each step, and the queries (rays, shape casts, overlaps). The simulation itself is made on
/// first use, so a world without colliders costs nothing. Structural changes (colliders and bodies enabled,
/// disabled or resized) are applied at the next step or query.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World _world;
    /// <summary>
    /// Null until something first needs the simulation, and null again after Dispose.
    /// </summary>
    private JWorld? _jw;
    private readonly List<Rigidbody> _bodies = [];
    /// <summary>
    /// Holds only colliders that own a static body; those on a Rigidbody are in that body's
    /// Colliders list instead.
    /// </summary>
    private readonly List<Collider> _statics = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Rigidbody> _pendingBodies = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<Collider> _scratch = [];
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts at 1 because Attach reads an Id of 0 as not yet assigned.
    /// </summary>
    private int _nextId = 1;
    private bool _disposed;

    public PhysicsWorld(World world)
    {
        _world = world;
        // The settings must be loaded first, since the layers and the clock's fixed step are taken
        // from them.
        Settings = PhysicsSettings.LoadOrDefault(world.Content, world.Log);
        Layers = new PhysicsLayers(Settings);
        world.Clock.SetFixedStep(Settings.FixedStep, Settings.MaxStepsPerFrame);
        MakeFilters();
    }

    public PhysicsSettings Settings { get; }
    public PhysicsLayers Layers { get; }

    /// <summary>Bodies in the simulation now.</summary>
    public int BodyCount { get { Flush(); return _bodies.Count; } }

    /// <summary>Colliders in the simulation now, static ones included.</summary>
    public int ColliderCount
    {
        get
        {
            Flush();
            int n = _statics.Count;
            foreach (var b in _bodies) n += b.Colliders.Count;
            return n;
        }
    }

    internal JWorld Simulation => _jw ??= MakeSimulation();

    internal void Enlist(Collider c)
    {
        // The flag keeps a collider from being queued twice, so several changes before a Flush
        // cost one rebuild.
        if (c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    internal void Enlist(Rigidbody rb)
    {
        if (rb.Pending) return;
        rb.Pending = true;
        _pendingBodies.Add(rb);
    }

    /// <summary>Applies the bodies and colliders enabled, disabled or changed since the last call.</summary>
    internal void Flush()
    {
        // Leaving before Simulation is read keeps a world with nothing queued from creating one.
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0)
            return;
        // Reading Simulation after Dispose would build a new one, so changes queued by then are
        // left unapplied.
        if (_disposed) return;
        var jw = Simulation;
        // Bodies go first because NearestBody accepts only a Rigidbody whose Body is set. When a
        // body and its collider are enabled together, the collider then joins that body instead of
        // turning static. This pass also queues colliders for the loop below.
        for (int i = 0; i < _pendingBodies.Count; i++)
            RefreshBody(jw, _pendingBodies[i]);
        _pendingBodies.Clear();
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            // Cleared before the rebuild, so that a new Enlist during it is not dropped: it lands
            // at the end of this list, whose Count is read on every turn.
            c.Pending = false;
            // Live colliders are detached too, so each is rebuilt from nothing and may change
            // between static and attached.
            Detach(c);
            if (c.IsActiveAndEnabled && !c.IsDestroyed)
                Attach(jw, c);
        }
        _pendingColliders.Clear();
    }

    private JWorld MakeSimulation()
    {
        var jw = new JWorld
        {
            Gravity = Settings.GravityVector.ToJ(),
            SubstepCount = Settings.Substeps,
            SolverIterations = (Settings.SolverIterations, Settings.RelaxIterations),
            BroadPhaseFilter = new LayerFilter(this),
        };
        return jw;
    }

    private void RefreshBody(JWorld jw, Rigidbody rb)
    {
        rb.Pending = false;
        // Compares the wanted state with the present one, so a body enabled and disabled again
        // before the Flush changes nothing.
        bool live = rb.IsActiveAndEnabled && !rb.IsDestroyed;
        if (live && rb.Body == null)
        {
            var body = jw.CreateRigidBody();
            body.Tag = rb;
            var t = rb.Tf = rb.Transform;
            // Both poses start equal, so there is no movement between them to blend. RelativePose
            // reads the current pose, so it must be set before any collider attaches.
            rb.CurPosition = rb.PrevPosition = t.Position;
            rb.CurRotation = rb.PrevRotation = t.Rotation;
            body.Position = rb.CurPosition.ToJ();
            body.Orientation = rb.CurRotation.ToJ();
            rb.Configure(body);
            MarkWritten(rb);
            rb.MovedAt = NextStep;
            _bodies.Add(rb);
            _scratch.Clear();
            rb.GameObject.GetComponentsInChildren(_scratch);
            // Colliders that stood as static until now are queued again and will find this body.
            foreach (var c in _scratch)
                Enlist(c);
        }
        else if (!live && rb.Body != null)
        {
            // DetachShapes is used because Detach would remove from the list being enumerated. The
            // shapes leave with the body below, and the queued colliders look for another body, or
            // turn static, in the same Flush.
            foreach (var c in rb.Colliders)
            {
                DetachShapes(c);
                Enlist(c);
            }
            rb.Colliders.Clear();
            jw.Remove(rb.Body);
            rb.Body = null;
            rb.Blending = false;
            _bodies.Remove(rb);
        }
    }

    private static Rigidbody? NearestBody(Collider c)
    {
        // Climbs from the collider's own object towards the root; a Rigidbody that is not in the
        // simulation is passed over in favour of one further up.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.Body != null && rb.IsActiveAndEnabled)
                    return rb;
            }
        }
        return null;
    }

    private void Attach(JWorld jw, Collider c)
    {
        // The Id is kept when the collider is attached again.
        if (c.Id == 0) c.Id = _nextId++;
        int layer = Layers.NameToLayer(c.Layer);
        if (layer < 0)
        {
            ReportOnce($"layer:{c.Name}:{c.Layer}", $"\"{c.Name}\" ({c.GetType().Name}): layer {Platform.LogText.Quote(c.Layer)} is not in {PhysicsSettings.FileName}; it is put on \"{PhysicsLayers.DefaultName}\".");
            layer = 0;
        }
        c.LayerIndex = layer;
        c.Tf = c.Transform;
        var rb = NearestBody(c);
        if (rb != null && c is MeshCollider)
        {
            ReportOnce($"mesh:{c.Name}", $"\"{c.Name}\" (MeshCollider) is below a Rigidbody; a mesh collider can only be static level geometry, so it is left out.");
            return;
        }
        var t = c.Transform;
        // Mirrored objects have negative scale; a factor of -2 sizes the shape like 2.
        var scale = JitterMath.Abs(t.LossyScale);
        var dims = c.Dimensions(scale);
        var shapes = c.MakeShapes(dims, scale);
        if (shapes.Length == 0)
            return;
        if (rb == null)
        {
            var (pos, rot) = StaticPose(c);
            var body = jw.CreateRigidBody();
            body.Tag = c;
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
            c.Body = body;
            c.OwnsBody = true;
            c.Proxies = shapes;
            // The static body itself carries the pose, so the key holds no offset or rotation,
            // unlike the key of an attached collider.
            c.BuiltKey = new Collider.ShapeKey(scale, Vector3.Zero, Quaternion.Identity, dims);
            _statics.Add(c);
        }
        else
        {
            var (offset, rot) = RelativePose(rb, c);
            // The wrapper is needed only when the collider's frame differs from the body's.
            RigidBodyShape proxy = IsIdentity(offset, rot)
                ? shapes[0]
                : new OffsetProxy(c, shapes[0], offset.ToJ(), JitterMath.RotationMatrix(rot));
            c.Proxies = [proxy];
            rb.Body!.AddShape(proxy, MassInertiaUpdateMode.Preserve);
            // Must follow AddShape, because ApplyMass does nothing on a body without shapes;
            // Preserve above leaves the mass to this call.
            rb.ApplyMass();
            rb.Body.Friction = c.Friction;
            rb.Body.Restitution = c.Bounciness;
            c.Body = rb.Body;
            c.Attached = rb;
            c.BuiltKey = new Collider.ShapeKey(scale, offset, rot, dims);
            rb.Colliders.Add(c);
            rb.HasOffsetColliders |= c.Transform != rb.Transform;
        }
        c.SeenVersion = t.Version;
        c.MovedAt = NextStep;
        if (c.IsTrigger)
            _triggers.Add(c);
        WarmListeners(c);
    }

    private void Detach(Collider c)
    {
        if (c.Body == null)
            return;
        if (c.Attached != null)
        {
            c.Attached.Colliders.Remove(c);
            // If the body has already left the simulation or been replaced, there are no shapes to
            // take off and only the references are cleared.
            if (c.Body.World != null && c.Attached.Body == c.Body)
            {
                foreach (var p in c.Proxies)
                    c.Body.RemoveShape(p, MassInertiaUpdateMode.Preserve);
                c.Attached.ApplyMass();
            }
        }
        DetachShapes(c);
    }

    // Leaves the shapes' body alone except for a static body of the collider's own, which goes with it.
    private void DetachShapes(Collider c)
    {
        if (c.OwnsBody && c.Body != null)
        {
            _jw!.Remove(c.Body);
            _statics.Remove(c);
        }
        // IsTrigger may have been switched off since the collider was listed, so the list is
        // searched as well.
        if (c.IsTrigger || _triggers.Contains(c))
            _triggers.Remove(c);
        c.Proxies = [];
        // A null Body marks the collider as detached, which makes a second Detach return at once.
        c.Body = null;
        c.OwnsBody = false;
        c.Attached = null;
    }

    /// <summary>Where a static collider's body sits: its centre and axis in the world.</summary>
    internal static (Vector3 Position, Quaternion Rotation) StaticPose(Collider c)
    {
        var t = c.Transform;
        var (center, axis) = c.LocalFrame();
        return (t.TransformPoint(center), Quaternion.Normalize(t.Rotation * axis));
    }

    /// <summary>A collider's centre and axis in the frame of the body it moves with.</summary>
    internal static (Vector3 Offset, Quaternion Rotation) RelativePose(Rigidbody rb, Collider c)
    {
        var (center, axis) = c.LocalFrame();
        // Measured from the simulated pose, since the drawn transform may be blended behind it. An
        // unrotated body at (10, 0, 0) and a centre at (10, 2, 0) give the offset (0, 2, 0).
        var inv = Quaternion.Inverse(rb.CurRotation);
        var world = c.Transform.TransformPoint(center);
        var offset = Vector3.Transform(world - rb.CurPosition, inv);
        var rot = Quaternion.Normalize(inv * c.Transform.Rotation * axis);
        return (offset, rot);
    }

    /// <summary>
    /// The squared limit 1e-10 means a distance of 1e-5. W is taken without its sign because q and
    /// -q are the same rotation.
    /// </summary>
    private static bool IsIdentity(Vector3 offset, Quaternion rot) =>
        offset.LengthSquared() < 1e-10f && MathF.Abs(MathF.Abs(rot.W) - 1f) < 1e-6f;

    private void ReportOnce(string key, string message)
    {
        // Add returns false for a key already present, so each key is logged once in this world's
        // life.
        if (_reported.Add(key))
            _world.Log.Error(message);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _jw?.Dispose();
        _jw = null;
    }

    /// <summary>Keeps triggers out of the contact solver and applies the layer matrix.</summary>
    private sealed class LayerFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // True lets the pair through; proxies that carry no collider are not filtered.
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
                return true;
            var ca = a.Owner;
            var cb = b.Owner;
            return !ca.IsTrigger && !cb.IsTrigger && physics.Layers.Collide(ca.LayerIndex, cb.LayerIndex);
        }
    }
}
