using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering;

/// <summary>
/// The six planes around what a camera sees, in world space, each with its normal pointing inward. A box
/// wholly outside any one plane cannot be seen; the test is conservative near the corners, which only
/// costs a draw.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left; _right = right; _bottom = bottom; _top = top; _near = near; _far = far;
    }

    /// <summary>The view of <paramref name="camera"/> onto a picture of the given width over height.</summary>
    public static Frustum Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        return Make(t.Position, t.Rotation, camera.SafeFieldOfView, aspect, camera.SafeNear, camera.SafeFar);
    }

    /// <summary>A perspective view from <paramref name="eye"/> looking along the rotated +Z with the rotated +Y up.</summary>
    public static Frustum Make(Vector3 eye, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float tanV = MathF.Tan(verticalFovDegrees * MathX.Deg2Rad / 2f);
        float tanH = tanV * (float.IsFinite(aspect) && aspect > 0f ? aspect : 1f);
        // Each side plane holds the eye; its inward normal leans from the side toward the view axis.
        var nLeft = Vector3.Normalize(right + forward * tanH);
        var nRight = Vector3.Normalize(-right + forward * tanH);
        var nBottom = Vector3.Normalize(up + forward * tanV);
        var nTop = Vector3.Normalize(-up + forward * tanV);
        return new Frustum(
            Through(nLeft, eye), Through(nRight, eye), Through(nBottom, eye), Through(nTop, eye),
            Through(forward, eye + forward * near), Through(-forward, eye + forward * far));
    }

    private static Plane Through(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    /// <summary>False only when the box is wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds b)
    {
        if (b.IsInfinite)
            return true;
        return Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);
    }

    private static bool Inside(in Plane p, in Bounds b)
    {
        // The box's reach along the normal against the centre's distance from the plane.
        var n = p.Normal;
        float reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return Vector3.Dot(n, b.Center) + p.D >= -reach;
    }
}
