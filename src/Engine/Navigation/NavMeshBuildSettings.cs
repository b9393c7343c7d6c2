namespace Nightlens.Engine.Navigation;

/// <summary>
/// What a bake assumes of the creatures that walk the mesh: how far they keep from walls and ledges
/// (<see cref="AgentRadius"/>), the head room they need, the steepest floor and the highest step they take,
/// and the size of the cells the floors are sampled in.
/// </summary>
public readonly record struct NavMeshBuildSettings(float AgentRadius, float AgentHeight, float MaxSlope, float StepHeight, float CellSize)
{
    public static NavMeshBuildSettings Default { get; } = new(0.4f, 1.8f, 45f, 0.4f, 0.2f);

    /// <summary>The same settings with every value in a range that bakes: odd values fall back to the defaults.</summary>
    public NavMeshBuildSettings Sane()
    {
        var d = Default;
        return new NavMeshBuildSettings(
            Pick(AgentRadius, 0f, 5f, d.AgentRadius),
            Pick(AgentHeight, 0.1f, 10f, d.AgentHeight),
            Pick(MaxSlope, 0f, 89f, d.MaxSlope),
            Pick(StepHeight, 0f, 5f, d.StepHeight),
            Pick(CellSize, 0.05f, 2f, d.CellSize));
    }

    private static float Pick(float v, float min, float max, float fallback) =>
        float.IsFinite(v) && v >= min && v <= max ? v : fallback;
}
