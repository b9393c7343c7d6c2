using System.Numerics;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// The answer of a nearest-point query: <see cref="Hit"/> says whether a point was found; without one the
/// position is the point asked about and the distance is infinite.
/// </summary>
public readonly record struct NavMeshHit(bool Hit, Vector3 Position, float Distance, int Mask)
{
    public static NavMeshHit Miss(Vector3 asked) => new(false, asked, float.PositiveInfinity, 0);
}
