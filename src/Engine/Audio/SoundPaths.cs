using System.Numerics;
using Nightlens.Engine.Physics;

namespace Nightlens.Engine.Audio;

/// <summary>
/// How a positional sound reaches the listener: straight (muffled by each wall of level geometry on the way),
/// or round through an open doorway that both ends can reach, from the doorway's direction and over the longer
/// way. The way that leaves the sound loudest wins.
/// </summary>
internal static class SoundPaths
{
    /// <summary>The listener's own body stands this close to the ears: it is not a wall.</summary>
    public const float ListenerSpare = 0.35f;
    /// <summary>Occlusion of one wall, and of two or more.</summary>
    public const float OneWall = 0.6f, TwoWalls = 1f;
    /// <summary>Even a wide-open doorway takes a little off the top as the sound bends round it.</summary>
    public const float Bend = 0.15f;

    /// <param name="Apparent">Where the sound seems to come from (the source, or a point beyond the doorway).</param>
    /// <param name="Distance">Length of the way it travels.</param>
    /// <param name="Occlusion">0 open air .. 1 two walls or more.</param>
    public readonly record struct Way(Vector3 Apparent, float Distance, float Occlusion);

    public static Way Find(PhysicsWorld physics, IReadOnlyList<AudioOpening> openings, Vector3 source, Vector3 listener, float maxDistance)
    {
        float direct = Vector3.Distance(source, listener);
        if (!(direct < maxDistance))
            return new Way(source, direct, 0f);
        int walls = physics.WallsBetween(source, listener, 2, ListenerSpare);
        if (walls == 0)
            return new Way(source, direct, 0f);
        var best = new Way(source, direct, walls >= 2 ? TwoWalls : OneWall);
        float bestScore = Score(best);
        for (int i = 0; i < openings.Count; i++)
        {
            var opening = openings[i];
            float open = opening.Open;
            if (open < 0.01f)
                continue;
            var at = opening.Point;
            float toOpening = Vector3.Distance(source, at), fromOpening = Vector3.Distance(at, listener);
            float length = toOpening + fromOpening;
            if (!(length < maxDistance) || fromOpening < 1e-3f)
                continue;
            var way = new Way(listener + (at - listener) / fromOpening * length, length, Bend + (1f - open) * (1f - Bend));
            float score = Score(way);
            if (score <= bestScore)
                continue;
            if (physics.WallsBetween(source, at, 1, 0.05f) > 0 || physics.WallsBetween(at, listener, 1, ListenerSpare) > 0)
                continue;
            best = way;
            bestScore = score;
        }
        return best;
    }

    // Loudness as the open air and the walls would leave it, for choosing between ways.
    private static float Score(in Way w) => AudioMath.OcclusionGain(w.Occlusion) * MathF.Min(1f, 1f / MathF.Max(w.Distance, 1f)) *
        (1f - 0.5f * w.Occlusion);
}
