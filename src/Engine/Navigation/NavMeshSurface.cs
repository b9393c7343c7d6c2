using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Navigation;

/// <summary>
/// Put once in a scene whose creatures walk: the scene's navigation mesh is baked with these settings when the
/// scene has loaded (a scene with agents and no surface bakes with the defaults). <see cref="Size"/> above zero
/// limits the bake to a box around <see cref="Center"/>; otherwise it covers every walkable floor.
/// </summary>
public sealed class NavMeshSurface : Component
{
    public float AgentRadius { get; set; } = NavMeshBuildSettings.Default.AgentRadius;
    public float AgentHeight { get; set; } = NavMeshBuildSettings.Default.AgentHeight;
    /// <summary>Steepest walkable floor in degrees.</summary>
    public float MaxSlope { get; set; } = NavMeshBuildSettings.Default.MaxSlope;
    public float StepHeight { get; set; } = NavMeshBuildSettings.Default.StepHeight;
    public float CellSize { get; set; } = NavMeshBuildSettings.Default.CellSize;
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }

    public NavMeshBuildSettings Settings => new NavMeshBuildSettings(AgentRadius, AgentHeight, MaxSlope, StepHeight, CellSize).Sane();
}
