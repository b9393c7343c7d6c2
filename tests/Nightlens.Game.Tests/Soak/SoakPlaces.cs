using System.Numerics;
using Nightlens.Adventure.Hotspots;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Game.Tests.Soak;

/// <summary>
/// Where to set the careless player down now and then: on a clear bit of floor a step or two from something to use
/// (a lever, a door, a note, a pot of custard, the way out), in sight of it and facing it, as if they had found
/// their own way there. Random walking alone seldom leaves the first room; this brings the far rooms, their
/// puzzles and their exits into the soak too.
/// </summary>
internal static class SoakPlaces
{
    private const float EyeHeight = 1.62f;
    private const float BodyRadius = 0.35f;

    private static readonly List<Collider> Overlaps = [];

    public static bool NearSomethingToUse(Engine.Core.World world, Random r, GameObject player, out Vector3 feet, out Quaternion facing)
    {
        feet = default;
        facing = Quaternion.Identity;
        var hotspots = world.FindAll<Hotspot>().Where(h => h.IsActiveAndEnabled).ToList();
        if (hotspots.Count == 0)
            return false;
        var physics = world.Physics;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            var hotspot = hotspots[r.Next(hotspots.Count)];
            var at = hotspot.Transform.Position;
            float angle = (float)(r.NextDouble() * Math.Tau);
            float distance = 0.7f + (float)r.NextDouble() * MathF.Max(0.1f, MathF.Min(hotspot.reach, 2f) - 0.9f);
            var above = new Vector3(at.X + MathF.Sin(angle) * distance, at.Y + 0.5f, at.Z + MathF.Cos(angle) * distance);
            // A floor under the spot: static, facing up, not far below the thing to use.
            if (!physics.Raycast(above, -Vector3.UnitY, out var floor, 3f) || floor.Normal.Y < 0.8f || floor.Rigidbody != null)
                continue;
            var stand = floor.Point + new Vector3(0f, 0.02f, 0f);
            // Room for a body there, and nothing between its eyes and the thing.
            Overlaps.Clear();
            physics.OverlapCapsule(stand + new Vector3(0f, BodyRadius + 0.05f, 0f), stand + new Vector3(0f, 1.8f - BodyRadius, 0f), BodyRadius, Overlaps);
            if (Overlaps.Any(c => !c.Transform.IsChildOf(player.Transform)))
                continue;
            var eye = stand + new Vector3(0f, EyeHeight, 0f);
            var look = at - eye;
            if (physics.Raycast(eye, Vector3.Normalize(look), out var blocked, look.Length())
                && !blocked.Transform.IsChildOf(hotspot.Transform) && !hotspot.Transform.IsChildOf(blocked.Transform))
                continue;
            feet = stand;
            facing = MathX.Euler(0f, MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg, 0f);
            return true;
        }
        return false;
    }
}
