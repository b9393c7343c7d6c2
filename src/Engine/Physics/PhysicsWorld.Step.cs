using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics;

namespace Nightlens.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body moved further than this in one step is put there, not driven there.</summary>
    private const float MaxDriveDistance = 4f;

    /// <summary>One fixed step: transforms moved by code go to the bodies, the solver runs, bodies go back to the transforms, triggers report.</summary>
    internal void Step(float dt)
    {
        if (_jw == null && _pendingBodies.Count == 0 && _pendingColliders.Count == 0)
            return;
        Flush();
        if (_jw == null || _disposed)
            return;
        WarmThread();
        PushTransforms(dt);
        _jw.Step(dt, multiThread: false);
        PullTransforms();
        RunTriggers();
    }

    [ThreadStatic] private static bool _threadWarm;

    /// <summary>
    /// The library keeps working memory per thread, made and grown on first use: the penetration solver and the
    /// stack of the tree's queries. Both are made here, at the first step on this thread (as a scene starts),
    /// rather than when a body first slides into an overlap in the middle of play.
    /// </summary>
    private void WarmThread()
    {
        if (_threadWarm)
            return;
        _threadWarm = true;
        RigidBodyShape a = new SphereShape(1f), b = new BoxShape(1f);
        Jitter2.Collision.NarrowPhase.MprEpa(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.5f, 0f, 0f),
            out _, out _, out _, out _, 0.05f);
        // A query over everything walks the whole tree, so its stack reaches the depth any later query needs.
        _sink.Items.Clear();
        _jw!.DynamicTree.Query(ref _sink, new JBoundingBox(new JVector(-1e6f), new JVector(1e6f)));
        _sink.Items.Clear();
    }

    /// <summary>After the frame's fixed steps: interpolated bodies are drawn between their last two steps.</summary>
    internal void AfterFixedSteps()
    {
        if (_jw == null || _world.Clock.TimeScale <= 0f)
            return;
        float alpha = _world.Clock.FixedStepAlpha;
        for (int i = 0; i < _blending.Count; i++)
        {
            var rb = _blending[i];
            if (!rb.Blending || rb.Interpolation != RigidbodyInterpolation.Interpolate)
                continue;
            // Code that moved the transform since the last step wins over the blend: the body goes there.
            if (rb.Transform.Version != rb.SeenVersion)
                SyncBody(rb, _world.Clock.FixedDeltaTime);
            if (rb.Blending)
                WriteBlended(rb, alpha);
        }
    }

    private readonly List<Rigidbody> _blending = [];
    private int _pullStep;

    /// <summary>The number the coming step will have, for marking what code changed before it.</summary>
    private int NextStep => _pullStep + 1;

    private void PushTransforms(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.Tf!.Version != rb.SeenVersion || (rb.HasOffsetColliders && OffsetCollidersMoved(rb)))
                SyncBody(rb, dt);
            else if (rb.Driven)
                StopDriving(rb);
            if (rb.HasPendingVelocity)
            {
                if (body.MotionType == MotionType.Dynamic)
                {
                    body.Velocity += rb.PendingVelocity.ToJ();
                    body.SetActivationState(true);
                }
                rb.PendingVelocity = Vector3.Zero;
                rb.HasPendingVelocity = false;
            }
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.Tf!.Version != c.SeenVersion)
                SyncStatic(c);
        }
    }

    private static bool OffsetCollidersMoved(Rigidbody rb)
    {
        foreach (var c in rb.Colliders)
        {
            if (c.Transform.Version != c.SeenVersion)
                return true;
        }
        return false;
    }

    /// <summary>Takes what code did to a body's transform: a move or turn, a new scale, a collider moved below it.</summary>
    private void SyncBody(Rigidbody rb, float dt)
    {
        var t = rb.Transform;
        var body = rb.Body!;
        var pos = t.Position;
        var rot = t.Rotation;
        bool moved = pos != rb.WrittenPosition;
        bool turned = rot != rb.WrittenRotation;
        if (moved || turned)
        {
            var from = body.Position.ToN();
            if (rb.IsKinematic && Vector3.Distance(pos, from) < MaxDriveDistance)
            {
                body.Velocity = ((pos - from) / dt).ToJ();
                body.AngularVelocity = AngularStep(body.Orientation.ToN(), rot, dt).ToJ();
                rb.Driven = true;
            }
            else
            {
                if (moved) body.Position = pos.ToJ();
                if (turned) body.Orientation = rot.ToJ();
                if (rb.IsKinematic) StopDriving(rb);
            }
            rb.PrevPosition = rb.CurPosition = pos;
            rb.PrevRotation = rb.CurRotation = rot;
            rb.Blending = false;
            rb.MovedAt = NextStep;
        }
        else if (rb.Driven)
        {
            StopDriving(rb);
        }
        rb.WrittenPosition = pos;
        rb.WrittenRotation = rot;
        rb.SeenVersion = t.Version;
        ResizeColliders(rb);
    }

    private static void StopDriving(Rigidbody rb)
    {
        rb.Body!.Velocity = JVector.Zero;
        rb.Body.AngularVelocity = JVector.Zero;
        rb.Driven = false;
    }

    private static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = Quaternion.Negate(d);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    private void ResizeColliders(Rigidbody rb)
    {
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            var scale = JitterMath.Abs(c.Transform.LossyScale);
            var (offset, rot) = RelativePose(rb, c);
            var key = new Collider.ShapeKey(scale, offset, rot, c.Dimensions(scale));
            c.SeenVersion = c.Transform.Version;
            if (NearlySame(key, c.BuiltKey))
                continue;
            if (!Reshape(c, key))
            {
                Enlist(c);
                continue;
            }
            c.BuiltKey = key;
            c.MovedAt = NextStep;
            rb.ApplyMass();
        }
        // Colliders that could not be reshaped in place are made again now, before the step uses them.
        if (_pendingColliders.Count > 0)
            Flush();
    }

    private void SyncStatic(Collider c)
    {
        var body = c.Body!;
        var (pos, rot) = StaticPose(c);
        if (pos != body.Position.ToN()) { body.Position = pos.ToJ(); c.MovedAt = NextStep; }
        if (rot != body.Orientation.ToN()) { body.Orientation = rot.ToJ(); c.MovedAt = NextStep; }
        var scale = JitterMath.Abs(c.Transform.LossyScale);
        var key = new Collider.ShapeKey(scale, Vector3.Zero, Quaternion.Identity, c.Dimensions(scale));
        c.SeenVersion = c.Transform.Version;
        if (NearlySame(key, c.BuiltKey))
            return;
        c.MovedAt = NextStep;
        if (Reshape(c, key))
            c.BuiltKey = key;
        else
            Enlist(c);
    }

    /// <summary>New sizes and offsets on the shapes already made; false when the kind of shape must change.</summary>
    private bool Reshape(Collider c, Collider.ShapeKey key)
    {
        if (c.Proxies.Length != 1 || c is MeshCollider)
            return false;
        var proxy = c.Proxies[0];
        bool offsetNow = !IsIdentity(key.Offset, key.Rotation);
        if (proxy is OffsetProxy wrapped)
        {
            if (!offsetNow || !c.Resize((RigidBodyShape)wrapped.OriginalShape, key.Dims))
                return false;
            wrapped.Translation = key.Offset.ToJ();
            wrapped.Transformation = JitterMath.RotationMatrix(key.Rotation);
        }
        else if (offsetNow || !c.Resize(proxy, key.Dims))
        {
            return false;
        }
        proxy.UpdateWorldBoundingBox();
        _jw!.DynamicTree.Update(proxy);
        return true;
    }

    private static bool NearlySame(Collider.ShapeKey a, Collider.ShapeKey b) =>
        Vector3.DistanceSquared(a.Scale, b.Scale) < 1e-12f && Vector3.DistanceSquared(a.Offset, b.Offset) < 1e-10f &&
        MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-7f && Vector4.DistanceSquared(a.Dims, b.Dims) < 1e-12f;

    // Only the awake bodies moved; one that fell asleep at this step is put exactly where it came to rest.
    private void PullTransforms()
    {
        int step = ++_pullStep;
        foreach (var body in _jw!.RigidBodies.Active)
        {
            if (body.Tag is not Rigidbody rb || rb.IsKinematic)
                continue;
            rb.PulledAt = step;
            rb.PrevPosition = rb.CurPosition;
            rb.PrevRotation = rb.CurRotation;
            rb.CurPosition = body.Position.ToN();
            rb.CurRotation = body.Orientation.ToN();
            if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
            {
                rb.Blending = true;
                if (!rb.InBlendList)
                {
                    rb.InBlendList = true;
                    _blending.Add(rb);
                }
            }
            else
            {
                Write(rb, rb.CurPosition, rb.CurRotation);
            }
        }
        for (int i = _blending.Count - 1; i >= 0; i--)
        {
            var rb = _blending[i];
            if (rb.Blending && rb.PulledAt == step && rb.Body != null)
                continue;
            if (rb.Blending && rb.Body != null)
            {
                rb.PrevPosition = rb.CurPosition;
                rb.PrevRotation = rb.CurRotation;
                Write(rb, rb.CurPosition, rb.CurRotation);
            }
            rb.Blending = false;
            rb.InBlendList = false;
            _blending.RemoveAt(i);
        }
    }

    private void WriteBlended(Rigidbody rb, float alpha) =>
        Write(rb, Vector3.Lerp(rb.PrevPosition, rb.CurPosition, alpha), Quaternion.Slerp(rb.PrevRotation, rb.CurRotation, alpha));

    private static void Write(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var t = rb.Transform;
        if (t.Position != position) t.Position = position;
        if (t.Rotation != rotation) t.Rotation = rotation;
        MarkWritten(rb);
    }

    private static void MarkWritten(Rigidbody rb)
    {
        var t = rb.Transform;
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
        rb.SeenVersion = t.Version;
        foreach (var c in rb.Colliders)
            c.SeenVersion = c.Transform.Version;
    }
}
