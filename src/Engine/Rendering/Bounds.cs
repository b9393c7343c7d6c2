using System.Numerics;

namespace Nightlens.Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and half-sizes.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>Stands for "no known size": never culled.</summary>
    public static Bounds Infinite { get; } = new(Vector3.Zero, new Vector3(float.PositiveInfinity));

    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public bool IsInfinite => !float.IsFinite(Extents.X) || !float.IsFinite(Extents.Y) || !float.IsFinite(Extents.Z);

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>The axis-aligned box around this box moved by <paramref name="m"/>: each axis of the result sums the absolute matrix entries.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        if (IsInfinite)
            return Infinite;
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(c, x + y + z);
    }

    public Bounds Encapsulate(Bounds other)
    {
        if (IsInfinite || other.IsInfinite)
            return Infinite;
        return FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
    }

    /// <summary>Half the diagonal: a sphere of this radius around the centre holds the box.</summary>
    public float Radius => IsInfinite ? float.PositiveInfinity : Extents.Length();
}
