using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// Holds its object at its starting local position, clamped into an area of the ground plane:
/// <see cref="ratio"/> is (lowest X, highest X, highest Z, lowest Z) in world units. The height is left alone.
/// </summary>
public sealed class KeepInRatio : Behaviour
{
    public Vector4 ratio;
    private Vector3 localPosition;

    protected override void OnCreate() => localPosition = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        Transform.LocalPosition = localPosition;
        var p = Transform.Position;
        // In this order, so an area given the wrong way round ends on its last bound, not in between.
        if (p.X < ratio.X) p.X = ratio.X;
        if (p.X > ratio.Y) p.X = ratio.Y;
        if (p.Z > ratio.Z) p.Z = ratio.Z;
        if (p.Z < ratio.W) p.Z = ratio.W;
        Transform.Position = p;
    }
}
