/*
 * Turns live particles into camera-facing quads on the CPU and draws them through one reused mesh.
 * Draw builds the mesh and material on first need, then for each active emitter sets blend mode
 * and texture and works through its particles in batches: Fill rewrites the vertex and colour
 * arrays, the used part is uploaded, and the batch is drawn. Texture coordinates and indices are
 * written once in Make and stay fixed, so Fill must keep the same corner order. Draw switches
 * depth writing and culling off and back on around the loop.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Particles;
using Nightlens.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Nightlens.Engine.Rendering.Camera;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// Draws every enabled emitter's particles as quads facing the camera, after the solid surfaces: depth-tested
/// but not writing depth, added as light or laid over the picture. One dynamic mesh is filled and drawn per
/// emitter (in batches of <see cref="BatchQuads"/>), so many particles cost one upload and one draw, and a
/// frame allocates nothing. Fog fades particles with distance as it does surfaces.
/// </summary>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    /// <summary>
    /// Four vertices a quad gives 16384, so the highest index, 16383, fits the mesh's 16-bit
    /// indices; above 16384 quads they would wrap.
    /// </summary>
    public const int BatchQuads = 4096;

    private readonly TextureLibrary _textures;
    private Mesh _mesh;
    private Raylib_cs.Material _material;
    private bool _made;

    public ParticleDrawer(TextureLibrary textures) => _textures = textures;

    /// <summary>Particles drawn in the last frame; for tests and the benchmark.</summary>
    public int LastDrawn { get; private set; }

    /// <summary>Draws inside the camera's 3D mode, after the surfaces.</summary>
    public void Draw(World world, EngineCamera camera, RenderSettings settings)
    {
        // Reset before the early return, so a call without emitters reports 0; the count covers
        // one call of Draw.
        LastDrawn = 0;
        var emitters = ParticleScene.For(world).Emitters;
        if (emitters.Count == 0)
            return;
        Make();
        var t = camera.Transform;
        var eye = t.Position;
        // The camera's axes go through the same conversion as the particle centres, so corners can
        // be added up directly in GL space.
        var right = GlSpace.Point(t.Right);
        var up = GlSpace.Point(t.Up);
        float fog = settings.Fog ? settings.FogDensity : 0f;
        // Shapes raylib has queued are flushed first, or they would be drawn later under the
        // changed depth and culling state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!emitter.IsActiveAndEnabled || emitter.ParticleCount == 0)
                continue;
            Raylib.BeginBlendMode(emitter.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            _material.Maps[0].Texture = _textures.Get(emitter.DrawnTexture);
            var toWorld = emitter.ParticleToWorld;
            bool local = !emitter.UseWorldSpace;
            var particles = emitter.Particles;
            for (int start = 0; start < particles.Length; start += BatchQuads)
            {
                // The last batch takes the remainder: 10000 particles go out as 4096, 4096 and
                // 1808.
                int n = Math.Min(BatchQuads, particles.Length - start);
                Fill(emitter, particles.Slice(start, n), toWorld, local, eye, right, up, fog);
                Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, n * 4 * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, n * 4 * 4, 0);
                // Mesh is a struct, so the counts are cut down on a copy that shares the same
                // buffers, while _mesh keeps its full size.
                var batch = _mesh;
                batch.VertexCount = n * 4;
                batch.TriangleCount = n * 2;
                Raylib.DrawMesh(batch, _material, Matrix4x4.Identity);
                LastDrawn += n;
            }
            Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void Fill(ParticleEmitter emitter, ReadOnlySpan<Particle> particles, in Matrix4x4 toWorld, bool local,
        Vector3 eye, Vector3 right, Vector3 up, float fog)
    {
        float* v = _mesh.Vertices;
        byte* c = _mesh.Colors;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var world = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var centre = GlSpace.Point(world);
            float half = p.Size * 0.5f;
            var r = right * half;
            var u = up * half;
            Corner(ref v, centre - r - u);
            Corner(ref v, centre + r - u);
            Corner(ref v, centre + r + u);
            Corner(ref v, centre - r + u);
            var color = emitter.ColorOf(p);
            float a = color.A;
            // Distance is measured between unconverted world positions. Only alpha fades, which
            // dims both blend modes: density 0.1 at distance 10 leaves about 0.37 of it.
            if (fog > 0f)
                a *= MathF.Exp(-fog * Vector3.Distance(world, eye));
            byte cr = Byte(color.R), cg = Byte(color.G), cb = Byte(color.B), ca = Byte(a);
            for (int k = 0; k < 4; k++)
            {
                *c++ = cr;
                *c++ = cg;
                *c++ = cb;
                *c++ = ca;
            }
        }
    }

    private static void Corner(ref float* v, Vector3 p)
    {
        *v++ = p.X;
        *v++ = p.Y;
        *v++ = p.Z;
    }

    /// <summary>
    /// Clamping comes first because an out-of-range value would not survive the cast; adding 0.5
    /// rounds to nearest, so 0.5 becomes 128.
    /// </summary>
    private static byte Byte(float x) => (byte)(Math.Clamp(x, 0f, 1f) * 255f + 0.5f);

    private void Make()
    {
        if (_made)
            return;
        _made = true;
        const int vertices = BatchQuads * 4;
        var mesh = new Mesh(vertices, BatchQuads * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var uv = mesh.TexCoordsAs<float>();
        var indices = mesh.IndicesAs<ushort>();
        for (int q = 0; q < BatchQuads; q++)
        {
            // Corners go round the quad; the picture's top row is at the top.
            uv[q * 8 + 0] = 0f; uv[q * 8 + 1] = 1f;
            uv[q * 8 + 2] = 1f; uv[q * 8 + 3] = 1f;
            uv[q * 8 + 4] = 1f; uv[q * 8 + 5] = 0f;
            uv[q * 8 + 6] = 0f; uv[q * 8 + 7] = 0f;
            int b = q * 4;
            // Two triangles share the diagonal from first to third corner: quad 1 gets 4, 5, 6 and
            // 4, 6, 7.
            indices[q * 6 + 0] = (ushort)b;
            indices[q * 6 + 1] = (ushort)(b + 1);
            indices[q * 6 + 2] = (ushort)(b + 2);
            indices[q * 6 + 3] = (ushort)b;
            indices[q * 6 + 4] = (ushort)(b + 2);
            indices[q * 6 + 5] = (ushort)(b + 3);
        }
        // True asks for dynamic buffers, since positions and colours are rewritten for every
        // batch.
        Raylib.UploadMesh(ref mesh, true);
        _mesh = mesh;
        _material = Raylib.LoadMaterialDefault();
    }

    public void Dispose()
    {
        if (!_made)
            return;
        _made = false;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
