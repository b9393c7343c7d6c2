using System.Numerics;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Assets.Models;

/// <summary>
/// Bone influences of a point of a part. Each bone is a segment from its head to its tail in the bind pose;
/// a part with a blend distance shares its points between its own bone, the bone's parent and its children
/// by how much nearer each segment is, so joints bend smoothly. At most four influences, summing to 1.
/// </summary>
internal sealed class SkinWeights
{
    private readonly Vector3[] _head;
    private readonly Vector3[] _tail;
    private readonly List<int>[] _neighbours;

    public SkinWeights(ModelRecipe recipe, IReadOnlyList<RigBone> rig, Matrix4x4[] bind)
    {
        int n = rig.Count;
        _head = new Vector3[n];
        _tail = new Vector3[n];
        _neighbours = new List<int>[n];
        var children = new List<int>[n];
        for (int i = 0; i < n; i++)
            children[i] = [];
        for (int i = 0; i < n; i++)
        {
            _head[i] = bind[i].Translation;
            if (rig[i].Parent >= 0)
                children[rig[i].Parent].Add(i);
        }
        for (int i = 0; i < n; i++)
        {
            var tail = recipe.Bones[i].Tail;
            // A bone with one child reaches to it; one with several, or none, is a point unless its recipe says where it ends.
            _tail[i] = tail is { } t ? Vector3.Transform(t, bind[i]) : children[i].Count == 1 ? _head[children[i][0]] : _head[i];
            _neighbours[i] = [i, .. children[i]];
            if (rig[i].Parent >= 0)
                _neighbours[i].Add(rig[i].Parent);
        }
    }

    /// <summary>Writes up to four bone indices and weights for a point of <paramref name="part"/> in model space; returns how many.</summary>
    public int For(PartRecipe part, Vector3 point, Span<int> bones, Span<float> weights)
    {
        if (part.Blend <= 0f)
        {
            bones[0] = part.Bone;
            weights[0] = 1f;
            return 1;
        }
        var candidates = _neighbours[part.Bone];
        Span<float> distance = stackalloc float[candidates.Count];
        float nearest = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            distance[i] = DistanceToSegment(point, _head[candidates[i]], _tail[candidates[i]]);
            nearest = MathF.Min(nearest, distance[i]);
        }
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            float x = 1f - (distance[i] - nearest) / part.Blend;
            if (x <= 0f)
                continue;
            float w = x * x;
            if (count < bones.Length)
            {
                bones[count] = candidates[i];
                weights[count] = w;
                count++;
                continue;
            }
            int weakest = 0;
            for (int k = 1; k < count; k++)
            {
                if (weights[k] < weights[weakest]) weakest = k;
            }
            if (w > weights[weakest])
            {
                bones[weakest] = candidates[i];
                weights[weakest] = w;
            }
        }
        float sum = 0f;
        for (int k = 0; k < count; k++)
            sum += weights[k];
        for (int k = 0; k < count; k++)
            weights[k] /= sum;
        return count;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
