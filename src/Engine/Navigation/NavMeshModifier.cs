using Nightlens.Engine.Core;

namespace Nightlens.Engine.Navigation;

/// <summary>How the colliders of an object count for the navigation mesh.</summary>
public enum NavMeshMode
{
    /// <summary>A floor: creatures walk on its top where it is flat enough and has head room.</summary>
    Walkable,
    /// <summary>Solid, never walked on: the default for a static collider without a modifier.</summary>
    Obstacle,
    /// <summary>Left out of the bake, as if it were not there (a door that opens, a curtain).</summary>
    Ignore,
}

/// <summary>
/// Marks the static colliders of its object and of the objects below it for the navigation bake. Without one a
/// static collider is an obstacle; floors, ramps and stairs are marked <see cref="NavMeshMode.Walkable"/>, with an
/// <see cref="Area"/> (0 to 31) that area masks of queries and agents can leave out. The nearest modifier up the
/// tree wins. Changes take effect at the next bake (the next scene load).
/// </summary>
public sealed class NavMeshModifier : Component
{
    private int _area = NavMesh.WalkableArea;

    public NavMeshMode Mode { get; set; } = NavMeshMode.Walkable;

    public int Area
    {
        get => _area;
        set => _area = value is >= 0 and < NavMesh.AreaCount ? value : NavMesh.WalkableArea;
    }
}
