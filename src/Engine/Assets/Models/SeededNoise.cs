/*
 * Hashes a seed and an index into a repeatable float from -1 to 1, or three such floats as a
 * vector.
 */
using System.Numerics;

namespace Nightlens.Engine.Assets.Models;

/// <summary>Seeded hash noise: the same numbers on every machine and run.</summary>
internal static class SeededNoise
{
    public static float Signed(int seed, int index)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>
    /// Index 2 hashes 6, 7 and 8, so neighbouring vectors share no component.
    /// </summary>
    public static Vector3 Vector(int seed, int index) =>
        new(Signed(seed, index * 3), Signed(seed, index * 3 + 1), Signed(seed, index * 3 + 2));
}
