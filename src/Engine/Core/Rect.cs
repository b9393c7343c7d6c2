using System.Globalization;
using System.Numerics;

namespace Nightlens.Engine.Core;

/// <summary>A rectangle in interface coordinates: pixels from the top-left corner, y growing downward.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The two share some area (touching edges do not count).</summary>
    public bool Overlaps(Rect other) => X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;

    public Rect Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y}, {Width}, {Height})");
}
