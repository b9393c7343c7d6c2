using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// A character's triangles share the corners where they meet, and the shared mesh draws the same triangles
/// as the model's own list, in GL's winding, each ending on a corner of its own colour.
/// </summary>
public sealed class SkinnedWeldTests
{
    [Theory]
    [InlineData("Fighter")]
    [InlineData("Boss")]
    [InlineData("Hunter")]
    [InlineData("Patroller")]
    public void Shared_corners_draw_every_triangle_as_the_model_has_it_in_its_own_colour(string name)
    {
        using var world = new World(new WorldOptions { ContentRoot = RepoPaths.Content });
        var mesh = world.Assets.Get<SkinnedModel>(name)!.Mesh;
        var (corners, order) = MeshLibrary.Weld(mesh);

        Assert.NotNull(order);
        Assert.Equal(mesh.VertexCount, order!.Length);
        Assert.True(corners.Count * 2 < mesh.VertexCount, $"{name}: {corners.Count} vertices for {mesh.VertexCount} corners");
        for (int t = 0; t < order.Length; t += 3)
        {
            // The mirror into GL space swaps each triangle's second and third corner; the drawn triangle may
            // start at any of them, which keeps the winding.
            int[] model = [t, t + 2, t + 1];
            int[] drawn = [corners[order[t]], corners[order[t + 1]], corners[order[t + 2]]];
            Assert.Single(Enumerable.Range(0, 3), r => Enumerable.Range(0, 3).All(j => SamePlace(mesh, drawn[j], model[(j + r) % 3])));
            // The face takes its colour from its last corner.
            Assert.Equal(mesh.Colors.AsSpan(t * 4, 4), mesh.Colors.AsSpan(drawn[2] * 4, 4));
        }
    }

    private static bool SamePlace(SkinnedMesh m, int a, int b)
    {
        const int k = SkinnedMesh.Influences;
        return m.Positions[a] == m.Positions[b] &&
            m.BoneIndices.AsSpan(a * k, k).SequenceEqual(m.BoneIndices.AsSpan(b * k, k)) &&
            m.Weights.AsSpan(a * k, k).SequenceEqual(m.Weights.AsSpan(b * k, k));
    }

    [Fact]
    public void More_distinct_corners_than_16_bit_indices_reach_stay_a_plain_triangle_list()
    {
        const int n = 3 * 22_000;
        var mesh = new SkinnedMesh
        {
            Positions = Enumerable.Range(0, n).Select(i => new Vector3(i, 0, 0)).ToArray(),
            Normals = new Vector3[n],
            Colors = new byte[n * 4],
            BoneIndices = new byte[n * SkinnedMesh.Influences],
            Weights = Enumerable.Range(0, n * SkinnedMesh.Influences).Select(i => i % 4 == 0 ? 1f : 0f).ToArray(),
        };
        var (corners, order) = MeshLibrary.Weld(mesh);
        Assert.Null(order);
        Assert.Equal(n, corners.Count);
        Assert.Equal([0, 2, 1, 3, 5, 4], corners.Take(6));
    }
}
