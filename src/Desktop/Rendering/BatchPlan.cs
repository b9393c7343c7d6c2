using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using EngineMaterial = Nightlens.Engine.Rendering.Material;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// What merged draws differ by: the surface shader and the uniforms one draw sends. A material's colour and
/// texture scale are not part of it, since merged vertices carry their own colour and tiled coordinates; the
/// cell keeps each draw's lights local.
/// </summary>
internal readonly record struct BatchLook(string Shader, Texture? Texture, Color Emission, float Smoothness, Texture? Detail, float DetailScale, int CellX, int CellY, int CellZ);

/// <summary>One renderer's part of a merged draw and what it looked like when merged; <paramref name="Marked"/> when it was marked static.</summary>
internal readonly record struct BatchMember(MeshRenderer Renderer, EngineMaterial Material, MaterialLook Look, PrimitiveMesh Mesh, int TransformVersion, bool Marked = true)
{
    /// <summary>False once the renderer moved, changed its mesh or material, or stopped being marked static.</summary>
    public bool StillHolds =>
        Renderer.IsActiveAndEnabled && (Renderer.Static || !Marked) && Renderer.Model == null && Renderer.Mesh == Mesh &&
        ReferenceEquals(Renderer.Material, Material) && Material.Color.A >= 1f && MaterialLook.Of(Material) == Look &&
        Renderer.Transform.Version == TransformVersion;
}

/// <summary>Every value of a material that a merged draw bakes in or sends once.</summary>
internal readonly record struct MaterialLook(Color Color, Texture? Texture, Vector2 TextureScale, Color Emission, string Shader, float Smoothness, Texture? Detail, float DetailScale)
{
    public static MaterialLook Of(EngineMaterial m) => new(m.Color, m.Texture, m.TextureScale, m.Emission, m.Shader ?? "", m.Smoothness, m.Detail, m.DetailScale);
}

/// <summary>
/// Sorts the still renderers of a scene into groups that one draw each can show: same look, same cell of
/// the world (so each draw is reached by few lights, and culling still has something to cut), and no more
/// vertices than 16-bit indices reach. Plain code, so the grouping is tested without a window.
/// </summary>
internal static class BatchPlan
{
    /// <summary>The side of a cell: small enough that a draw is reached by about the lamps of one room.</summary>
    public const float CellSize = 8f;
    public const int MaxVertices = 65000;

    /// <summary>
    /// True for renderers a merged draw can show: primitives, opaque, of known size, and still (marked static,
    /// or with nothing on them or above them that could move them).
    /// </summary>
    public static bool CanMerge(Renderer r) =>
        r is MeshRenderer { Model: null, IsActiveAndEnabled: true } m && m.Mesh != PrimitiveMesh.None &&
        m.DrawnMaterial.Color.A >= 1f && !m.LocalBounds.IsInfinite && (m.Static || Baking.LightBake.Still(m.GameObject));

    public static BatchLook LookOf(MeshRenderer r)
    {
        var m = r.DrawnMaterial;
        var c = r.WorldBounds.Center / CellSize;
        return new BatchLook(m.Shader ?? "", m.Texture, m.Emission, m.Smoothness, m.Detail, m.Detail != null ? m.DetailScale : 0f,
            (int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z));
    }

    /// <summary>
    /// The groups of <paramref name="candidates"/> (renderers that pass <see cref="CanMerge"/>), each within the
    /// vertex limit given the vertices each renderer is drawn with. A group may hold a single renderer: its
    /// draw still carries the light baked into its corners.
    /// </summary>
    public static List<(BatchLook Look, List<MeshRenderer> Members)> Group(IEnumerable<MeshRenderer> candidates, Func<MeshRenderer, int> verticesOf)
    {
        var byLook = new Dictionary<BatchLook, List<List<MeshRenderer>>>();
        var counts = new Dictionary<List<MeshRenderer>, int>(ReferenceEqualityComparer.Instance);
        foreach (var r in candidates)
        {
            int n = verticesOf(r);
            if (n <= 0 || n > MaxVertices)
                continue;
            var look = LookOf(r);
            if (!byLook.TryGetValue(look, out var chunks))
                byLook[look] = chunks = [];
            var last = chunks.Count > 0 ? chunks[^1] : null;
            if (last == null || counts[last] + n > MaxVertices)
            {
                last = [];
                chunks.Add(last);
                counts[last] = 0;
            }
            last.Add(r);
            counts[last] += n;
        }
        var groups = new List<(BatchLook, List<MeshRenderer>)>();
        foreach (var (look, chunks) in byLook)
        {
            foreach (var chunk in chunks)
                groups.Add((look, chunk));
        }
        return groups;
    }
}
