using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightlens.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Gap kept between a moved body and what stopped it, so the next move starts clear of it.</summary>
    public const float MoveSkin = 0.01f;
    private const int MoveIterations = 4;

    private Rigidbody? _moving;
    private RigidBodyShape? _movingShape;
    private Vector3 _moveDir;
    private JVector _movePos;
    private JVector _overlapNormal;

    /// <summary>
    /// Moves a body by <paramref name="delta"/> at once, sweeping its colliders along the way and sliding along
    /// what they meet, so no step is long enough to pass through a wall. Overlaps that are already there let
    /// the body move out of them but not deeper in. Returns the distance actually moved.
    /// </summary>
    internal Vector3 MoveBody(Rigidbody rb, Vector3 delta)
    {
        Flush();
        if (rb.Body == null || !JitterMath.IsFinite(delta))
        {
            if (rb.Body == null && JitterMath.IsFinite(delta)) rb.Transform.Position += delta;
            return rb.Body == null ? delta : Vector3.Zero;
        }
        // Code may have put the body somewhere since the last step: start from there.
        if (rb.Transform.Version != rb.SeenVersion)
            SyncBody(rb, _world.Clock.FixedDeltaTime);
        var body = rb.Body;
        var start = body.Position.ToN();
        var pos = start;
        var remaining = delta;
        var orientation = body.Orientation;
        for (int iteration = 0; iteration < MoveIterations; iteration++)
        {
            float length = remaining.Length();
            if (length < 1e-6f)
                break;
            var dir = remaining / length;
            if (!SweepBody(rb, orientation, pos, dir, length + MoveSkin, out float distance, out var normal))
            {
                pos += remaining;
                break;
            }
            float travel = Math.Clamp(distance - MoveSkin, 0f, length);
            pos += dir * travel;
            remaining = dir * (length - travel);
            // Keep the part of the move that runs along the surface.
            float into = Vector3.Dot(remaining, normal);
            if (into > 0f)
                remaining -= normal * into;
        }
        var moved = pos - start;
        if (moved == Vector3.Zero)
            return moved;
        body.Position = pos.ToJ();
        rb.MovedAt = NextStep;
        rb.PrevPosition += moved;
        rb.CurPosition = pos;
        if (rb.Blending && rb.Interpolation == RigidbodyInterpolation.Interpolate)
            WriteBlended(rb, _world.Clock.FixedStepAlpha);
        else
            Write(rb, rb.CurPosition, rb.CurRotation);
        return moved;
    }

    /// <summary>The nearest blocking hit of any of the body's solid colliders; <paramref name="normal"/> points into what was hit.</summary>
    private bool SweepBody(Rigidbody rb, JQuaternion orientation, Vector3 pos, Vector3 dir, float max, out float distance, out Vector3 normal)
    {
        distance = max;
        normal = Vector3.Zero;
        bool any = false;
        var tree = _jw!.DynamicTree;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger)
                continue;
            foreach (var shape in c.Proxies)
            {
                _moving = rb;
                _movingShape = shape;
                _moveDir = dir;
                _queryLayer = c.LayerIndex;
                var jpos = pos.ToJ();
                _movePos = jpos;
                var jdir = dir.ToJ();
                if (tree.SweepCast(shape, orientation, jpos, jdir, distance, _movePre, _movePost, out _, out _, out _, out var n, out float lambda)
                    && lambda <= distance)
                {
                    distance = lambda;
                    normal = lambda > 0f ? Vector3.Normalize(n.ToN()) : Vector3.Normalize(_overlapNormal.ToN());
                    any = true;
                }
            }
        }
        _moving = null;
        _movingShape = null;
        return any;
    }

    private bool MovePre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s)
            return false;
        var other = s.Owner;
        return other.Attached != _moving && !other.IsTrigger && other.IsActiveAndEnabled && Layers.Collide(_queryLayer, other.LayerIndex);
    }

    // A hit blocks only a move toward it; one already overlapping blocks only a move deeper in.
    private bool MovePost(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > 0f)
            return JVector.Dot(result.Normal, _moveDir.ToJ()) > 1e-4f;
        if (result.Entity is not RigidBodyShape other || other.RigidBody == null || _moving?.Body == null || _movingShape == null)
            return false;
        var self = _moving.Body;
        var hitBody = other.RigidBody;
        var qa = self.Orientation; var qb = hitBody.Orientation;
        var pa = _movePos; var pb = hitBody.Position;
        if (!NarrowPhase.MprEpa(_movingShape, other, qa, qb, pa, pb, out _, out _, out var n, out float depth, 0.05f) || depth <= 1e-4f)
            return false;
        if (JVector.Dot(n, _moveDir.ToJ()) <= 1e-4f)
            return false;
        _overlapNormal = n;
        return true;
    }
}
