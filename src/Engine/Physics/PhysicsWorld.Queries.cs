using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightlens.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How far a query with no maximum distance reaches.</summary>
    public const float FarAway = 100_000f;

    private int _queryMask;
    private bool _queryTriggers;
    private int _queryLayer;
    private Rigidbody? _queryIgnore;
    private bool _queryStatic;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _castPre = null!;
    private DynamicTree.SweepCastFilterPost _castPost = null!;
    private DynamicTree.SweepCastFilterPre _movePre = null!;
    private DynamicTree.SweepCastFilterPost _movePost = null!;

    // Made once: the filters read the current query from fields, so a query allocates nothing.
    private void MakeFilters()
    {
        _rayPre = p => Accepts(p);
        // Drops hits at distance zero, which is how shapes around the start point are left out.
        // Rejecting them in the filter, not after the cast, lets the search go on to a collider
        // further along.
        _rayPost = r => r.Lambda > 0f;
        _castPre = p => Accepts(p);
        _castPost = r => r.Lambda > 0f;
        _movePre = MovePre;
        _movePost = MovePost;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s)
            return false;
        var c = s.Owner;
        return (_queryMask & (1 << c.LayerIndex)) != 0 && (_queryTriggers || !c.IsTrigger) && c.IsActiveAndEnabled &&
               (_queryIgnore == null || c.Attached != _queryIgnore) && (!_queryStatic || c.Attached == null);
    }

    private bool Begin(int? layerMask, bool hitTriggers)
    {
        Flush();
        _queryMask = layerMask ?? Layers.DefaultRaycastLayers;
        _queryTriggers = hitTriggers;
        _queryIgnore = null;
        _queryStatic = false;
        return _jw != null && !_disposed;
    }

    /// <summary>
    /// Makes the direction unit length, so that the lambda of a cast is a distance: (0, 3, 4)
    /// becomes (0, 0.6, 0.8). Returns false for a zero, NaN or infinite length, and for a maximum
    /// that is NaN, zero or negative. An infinite maximum becomes FarAway.
    /// </summary>
    private static bool Direction(Vector3 direction, float maxDistance, out Vector3 dir, out float max)
    {
        float length = direction.Length();
        dir = length > 1e-12f && float.IsFinite(length) ? direction / length : Vector3.Zero;
        max = float.IsNaN(maxDistance) ? 0f : Math.Min(maxDistance, FarAway);
        return dir != Vector3.Zero && max > 0f;
    }

    /// <summary>
    /// The first collider along a ray within <paramref name="maxDistance"/>. Colliders the ray starts inside are
    /// not hit. The default mask leaves out "Ignore Raycast"; triggers count only with <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int? layerMask = null, bool hitTriggers = false)
    {
        hit = default;
        if (!Begin(layerMask, hitTriggers) || !Direction(direction, maxDistance, out var dir, out float max) || !JitterMath.IsFinite(origin))
            return false;
        if (!_jw!.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToN(), lambda, ((IColliderShape)proxy!).Owner);
        return true;
    }

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int?, bool)"/>, passing through the colliders of <paramref name="ignore"/> (a body sweeping its own path).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int? layerMask, bool hitTriggers, Rigidbody? ignore)
    {
        hit = default;
        if (!Begin(layerMask, hitTriggers) || !Direction(direction, maxDistance, out var dir, out float max) || !JitterMath.IsFinite(origin))
            return false;
        // Set only after Begin, which resets it. The finally block clears it on each way out, so
        // the body is neither skipped by a later query nor kept referenced here.
        _queryIgnore = ignore;
        try
        {
            if (!_jw!.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
                return false;
            hit = new RaycastHit(origin + dir * lambda, normal.ToN(), lambda, ((IColliderShape)proxy!).Owner);
            return true;
        }
        finally
        {
            _queryIgnore = null;
        }
    }

    /// <summary>
    /// How many pieces of level geometry (static, solid colliders) stand on the straight way from
    /// <paramref name="from"/> to <paramref name="to"/>, counting at most <paramref name="most"/>; what is
    /// within <paramref name="spareAtEnd"/> of <paramref name="to"/> (the listener's own body) does not count.
    /// A collider the way starts inside is not counted, so a sound inside its own box is not walled in by it.
    /// </summary>
    public int WallsBetween(Vector3 from, Vector3 to, int most, float spareAtEnd = 0f)
    {
        if (most <= 0 || !Begin(null, false) || !JitterMath.IsFinite(from) || !JitterMath.IsFinite(to))
            return 0;
        var way = to - from;
        float length = way.Length() - Math.Max(0f, spareAtEnd);
        if (!(length > 0f))
            return 0;
        var dir = way / way.Length();
        int walls = 0;
        var origin = from;
        float left = length;
        _queryStatic = true;
        try
        {
            while (walls < most && left > 0f &&
                   _jw!.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), left, _rayPre, _rayPost, out _, out _, out float lambda))
            {
                walls++;
                // Start again just inside the wall: it is not hit again, the next one is.
                float on = lambda + 0.01f;
                origin += dir * on;
                left -= on;
            }
        }
        finally
        {
            _queryStatic = false;
        }
        return walls;
    }

    /// <summary>Sweeps a box (half extents, turned by <paramref name="orientation"/>); colliders it starts inside are not hit.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion? orientation = null,
        float maxDistance = float.PositiveInfinity, int? layerMask = null, bool hitTriggers = false)
    {
        hit = default;
        if (!Begin(layerMask, hitTriggers) || !Direction(direction, maxDistance, out var dir, out float max))
            return false;
        // A negative half extent counts as its size, as mirrored scales can produce.
        var half = JitterMath.Abs(halfExtents).ToJ();
        var q = (orientation ?? Quaternion.Identity).ToJ();
        var pos = center.ToJ();
        var d = dir.ToJ();
        // Arguments are evaluated left to right, so the sweep has filled proxy, point, n and
        // lambda before they are passed on to Hit.
        return Hit(_jw!.DynamicTree.SweepCastBox(half, q, pos, d, max, _castPre, _castPost, out var proxy, out _, out var point, out var n, out float lambda),
            proxy, point, n, lambda, out hit);
    }

    /// <summary>Sweeps a sphere; colliders it starts inside are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int? layerMask = null, bool hitTriggers = false)
    {
        hit = default;
        if (!Begin(layerMask, hitTriggers) || !Direction(direction, maxDistance, out var dir, out float max))
            return false;
        var pos = origin.ToJ();
        var d = dir.ToJ();
        return Hit(_jw!.DynamicTree.SweepCastSphere(MathF.Abs(radius), pos, d, max, _castPre, _castPost, out var proxy, out _, out var point, out var n, out float lambda),
            proxy, point, n, lambda, out hit);
    }

    /// <summary>Sweeps a capsule whose end spheres are centred on <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int? layerMask = null, bool hitTriggers = false)
    {
        hit = default;
        if (!Begin(layerMask, hitTriggers) || !Direction(direction, maxDistance, out var dir, out float max))
            return false;
        var (pos, q, half) = CapsulePose(point1, point2);
        var d = dir.ToJ();
        return Hit(_jw!.DynamicTree.SweepCastCapsule(MathF.Abs(radius), half, q, pos, d, max, _castPre, _castPost, out var proxy, out _, out var point, out var n, out float lambda),
            proxy, point, n, lambda, out hit);
    }

    /// <summary>
    /// Turns the result of a sweep into a RaycastHit; a miss gives false and a default hit.
    /// </summary>
    private static bool Hit(bool found, IDynamicTreeProxy? proxy, JVector point, JVector normal, float lambda, out RaycastHit hit)
    {
        if (!found || proxy is not IColliderShape owned)
        {
            hit = default;
            return false;
        }
        // The library's normal points from the cast shape to what it hit; a hit's normal faces the caster.
        var n = -normal.ToN();
        // A zero normal is left as it is, since normalizing it would give NaN.
        if (n != Vector3.Zero) n = Vector3.Normalize(n);
        hit = new RaycastHit(point.ToN(), n, lambda, owned.Owner);
        return true;
    }

    /// <summary>
    /// Turns two end centres into the centre, rotation and half length of a capsule lying along Y.
    /// Ends (0, 0, 0) and (4, 0, 0) give centre (2, 0, 0), half length 2 and a turn from Y to X;
    /// the radius is not included. Ends that coincide give no axis to divide by, so the rotation
    /// stays identity.
    /// </summary>
    private static (JVector Position, JQuaternion Orientation, float HalfLength) CapsulePose(Vector3 p1, Vector3 p2)
    {
        var axis = p2 - p1;
        float length = axis.Length();
        var rot = length > 1e-6f ? FromTo(Vector3.UnitY, axis / length) : Quaternion.Identity;
        return (((p1 + p2) * 0.5f).ToJ(), rot.ToJ(), length * 0.5f);
    }

    /// <summary>
    /// Shortest rotation between two unit vectors: the cross product with 1 + dot as W, once
    /// normalized, holds the half angle. From Y to X the cross is (0, 0, -1) and the dot 0, giving
    /// a quarter turn about -Z.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        // For opposite vectors the cross product and 1 + d both vanish, leaving no axis. A half
        // turn about X works because CapsulePose passes Y as the start; another start vector would
        // need an axis perpendicular to it.
        if (d < -0.99999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Adds to <paramref name="results"/> every collider overlapping the box; returns how many were added.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion? orientation = null,
        int? layerMask = null, bool hitTriggers = false)
    {
        if (!Begin(layerMask, hitTriggers))
            return 0;
        var shape = SupportPrimitives.CreateBox(JitterMath.Abs(halfExtents).ToJ());
        var q = orientation ?? Quaternion.Identity;
        // The tree is searched with an axis-aligned box, so the turned box needs its enclosing
        // extent, or colliders near its corners would be missed.
        var extent = BoxExtent(JitterMath.Abs(halfExtents), q);
        return Overlap(shape, center.ToJ(), q.ToJ(), center - extent, center + extent, results);
    }

    /// <summary>Adds to <paramref name="results"/> every collider overlapping the sphere; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int? layerMask = null, bool hitTriggers = false)
    {
        if (!Begin(layerMask, hitTriggers))
            return 0;
        radius = MathF.Abs(radius);
        var shape = SupportPrimitives.CreateSphere(radius);
        return Overlap(shape, center.ToJ(), JQuaternion.Identity, center - new Vector3(radius), center + new Vector3(radius), results);
    }

    /// <summary>Adds to <paramref name="results"/> every collider overlapping the capsule; returns how many were added.</summary>
    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, List<Collider> results, int? layerMask = null, bool hitTriggers = false)
    {
        if (!Begin(layerMask, hitTriggers))
            return 0;
        radius = MathF.Abs(radius);
        var (pos, q, half) = CapsulePose(point1, point2);
        var shape = SupportPrimitives.CreateCapsule(radius, half);
        var r = new Vector3(radius);
        // A capsule's bounds are those of its two end spheres, so its rotation is not needed here.
        return Overlap(shape, pos, q, Vector3.Min(point1, point2) - r, Vector3.Max(point1, point2) + r, results);
    }

    /// <summary>True when anything (of the mask) overlaps the box.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion? orientation = null, int? layerMask = null, bool hitTriggers = false)
    {
        // Must be emptied first: Overlap neither adds nor counts a collider already in the list,
        // so leftovers from an earlier check would turn a true answer into false.
        _scratch.Clear();
        return OverlapBox(center, halfExtents, _scratch, orientation, layerMask, hitTriggers) > 0;
    }

    /// <summary>
    /// Collects every overlap into _scratch and looks at the count, rather than stopping at the
    /// first one.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int? layerMask = null, bool hitTriggers = false)
    {
        _scratch.Clear();
        return OverlapSphere(center, radius, _scratch, layerMask, hitTriggers) > 0;
    }

    /// <summary>
    /// Half size of the axis-aligned box around a turned box, summing how far each local axis
    /// reaches along each world axis. Half extents (2, 1, 1) turned 90 degrees about Z give (1, 2,
    /// 1). The quaternion must be of unit length.
    /// </summary>
    private static Vector3 BoxExtent(Vector3 half, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    /// <summary>
    /// Runs in two stages: the tree lists proxies whose bounds meet the box from min to max, then
    /// the narrow phase tests the real shapes. The box must enclose the whole shape, as nothing
    /// outside it is looked at.
    /// </summary>
    private int Overlap<T>(in T shape, JVector pos, JQuaternion q, Vector3 min, Vector3 max, List<Collider> results) where T : ISupportMappable
    {
        // RunTriggers fills the same list, so old candidates have to go first.
        _sink.Items.Clear();
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _jw!.DynamicTree.Query(ref _sink, box);
        int added = 0;
        foreach (var candidate in _sink.Items)
        {
            if (!Accepts(candidate) || candidate is not RigidBodyShape other || other.RigidBody == null)
                continue;
            var owner = ((IColliderShape)candidate).Owner;
            // Keeps a collider made of several shapes from being added twice, and also skips those
            // the caller's list already held. With A in the list and both A and B overlapping,
            // only B is added and the result is 1. The scan is linear, so long lists make it
            // slower.
            if (results.Contains(owner))
                continue;
            var qb = other.RigidBody.Orientation;
            var pb = other.RigidBody.Position;
            if (!NarrowPhase.Overlap(shape, other, q, qb, pos, pb))
                continue;
            results.Add(owner);
            added++;
        }
        return added;
    }
}
