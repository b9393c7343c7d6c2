using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Nightlens.Engine.Rendering.Camera;
using EngineMaterial = Nightlens.Engine.Rendering.Material;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// Draws what one camera sees: its clear, the sky, then the merged static batches and every other renderer
/// it can see, lit, fogged and textured; what lies outside its view is skipped.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly TextureLibrary _textures;
    private readonly SurfaceShaderSet _surfaces;
    // For merged draws that carry baked light in their corners.
    private readonly SurfaceShaderSet _baked;
    private readonly Shader _sky;
    private readonly int _skyRight, _skyUp, _skyForward, _skyTanHalf, _skyTop, _skyHorizon, _skyGround, _skyPanorama;
    private readonly LightSet _lights = new();
    private readonly SkinnedDrawer _skinned;
    private readonly StaticBatches _batches;
    private object[] _opaque = new object[64];
    private float[] _opaqueKeys = new float[64];
    private int _opaqueCount;
    private Renderer[] _seeThrough = new Renderer[16];
    private float[] _seeThroughKeys = new float[16];
    private int _seeThroughCount;

    public SceneDrawer(ShaderLibrary shaders, MeshLibrary meshes, TextureLibrary textures, Log log)
    {
        _meshes = meshes;
        _textures = textures;
        _batches = new StaticBatches(meshes);
        _surfaces = new SurfaceShaderSet(shaders, ShaderLibrary.SurfaceVertex, log, detail: true);
        _baked = new SurfaceShaderSet(shaders, ShaderLibrary.SurfaceVertex, log, fragmentDefine: "BAKED", detail: true, vertexDefine: "BAKED");
        _skinned = new SkinnedDrawer(shaders, meshes, textures, log);
        _sky = shaders.LoadRequired("Sky", null);
        _skyRight = shaders.Location(_sky, "camRight");
        _skyUp = shaders.Location(_sky, "camUp");
        _skyForward = shaders.Location(_sky, "camForward");
        _skyTanHalf = shaders.Location(_sky, "tanHalf");
        _skyTop = shaders.Location(_sky, "skyTop");
        _skyHorizon = shaders.Location(_sky, "skyHorizon");
        _skyGround = shaders.Location(_sky, "skyGround");
        _skyPanorama = shaders.Location(_sky, "usePanorama");
        Particles = new ParticleDrawer(textures);
    }

    public ParticleDrawer Particles { get; }

    /// <summary>Hands the room and the characters to the driver as they are sent (see <see cref="RendererOptions.EarlyFlushes"/>).</summary>
    public bool EarlyFlushes { get; set; } = true;

    /// <summary>Bakes constant light into still geometry (see <see cref="RendererOptions.BakeLight"/>).</summary>
    public bool BakeLight
    {
        get => _batches.Bake;
        set => _batches.Bake = value;
    }
    /// <summary>Collider outlines drawn over each camera's picture (--physics-debug), or null.</summary>
    public PhysicsWireframes? Wireframes { get; set; }

    /// <summary>Draws (objects and merged batches) made for the last camera; for tests and the benchmark.</summary>
    public int LastDrawn { get; private set; }

    /// <summary>Renderers the last camera could not see and so did not draw.</summary>
    public int LastCulled { get; private set; }

    public StaticBatches Batches => _batches;

    /// <summary>Mean lights a draw of the last camera was given.</summary>
    public double LastLightsPerDraw => _lights.ChoicesSinceGather == 0 ? 0 : _lights.ChosenSinceGather / (double)_lights.ChoicesSinceGather;

    /// <summary>Merges static renderers anew when they changed; once per frame, before the cameras draw.</summary>
    public void PrepareFrame(World world) => _batches.Update(world.Rendering, world.Assets.Cache);

    /// <summary>Draws one camera into whatever target is bound, <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(World world, EngineCamera camera, int width, int height)
    {
        var settings = world.Rendering.Settings;
        switch (camera.ClearFlags)
        {
            case CameraClear.SolidColor:
            case CameraClear.Skybox when !settings.ShowSky:
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor with { A = 1f }));
                break;
            case CameraClear.Skybox:
                Raylib.ClearBackground(ToRaylib(settings.SkyHorizon with { A = 1f }));
                DrawSky(camera, settings, width, height);
                break;
            case CameraClear.DepthOnly:
                DepthClear.Run();
                break;
        }

        var t = camera.Transform;
        var pos = t.Position;
        var view = new Camera3D
        {
            Position = GlSpace.Point(pos),
            Target = GlSpace.Point(pos + t.Forward),
            Up = GlSpace.Point(t.Up),
            FovY = camera.SafeFieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.SafeNear, camera.SafeFar);
        Raylib.BeginMode3D(view);
        SendFrameUniforms(world, settings, view.Position);
        var frustum = Frustum.Of(camera, width / (float)Math.Max(1, height));
        LastDrawn = DrawRenderers(world.Rendering.Renderers, camera, frustum);
        // The raster threads start on the room while the characters' many small triangles are set up.
        if (EarlyFlushes)
            GlFlush.Now();
        LastDrawn += _skinned.Draw(world.Rendering.SkinnedRenderers, _lights, camera, (float)width / Math.Max(1, height));
        if (EarlyFlushes)
            GlFlush.Now();
        Particles.Draw(world, camera, settings);
        Wireframes?.Draw(world);
        Raylib.EndMode3D();
    }

    private void SendFrameUniforms(World world, RenderSettings settings, Vector3 glViewPos)
    {
        _lights.Gather(world.Rendering.Lights);
        var ambient = settings.AmbientColor;
        var fog = settings.Fog ? new Vector4(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B, settings.FogDensity) : Vector4.Zero;
        _lights.BeginCamera(new Vector3(ambient.R, ambient.G, ambient.B), glViewPos, fog);
    }

    private int DrawRenderers(IReadOnlyList<Renderer> renderers, EngineCamera camera, in Frustum frustum)
    {
        int culled = 0;
        var eye = camera.Transform.Position;
        _opaqueCount = 0;
        var batches = _batches.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!frustum.Intersects(b.Bounds))
            {
                culled += b.Members.Length;
                continue;
            }
            AddOpaque(b, b.Bounds, eye);
        }
        _seeThroughCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || _batches.Covers(r))
                continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds))
            {
                culled++;
                continue;
            }
            if (r.DrawnMaterial.Color.A < 1f)
            {
                AddSeeThrough(r, eye);
                continue;
            }
            AddOpaque(r, bounds, eye);
        }
        LastCulled = culled;
        // Nearest first: the depth test then turns away most hidden pixels before their lights are worked out.
        _opaqueKeys.AsSpan(0, _opaqueCount).Sort(_opaque.AsSpan(0, _opaqueCount));
        int drawn = 0;
        for (int i = 0; i < _opaqueCount; i++)
        {
            if (_opaque[i] is Batch b)
            {
                DrawBatch(b);
                drawn++;
            }
            else if (DrawOne((Renderer)_opaque[i]))
            {
                drawn++;
            }
        }
        Array.Clear(_opaque, 0, _opaqueCount);
        _opaqueCount = 0;
        if (_seeThroughCount == 0)
            return drawn;
        // See-through surfaces go last, farthest first, and leave the depth buffer as it was so they do not hide each other.
        _seeThroughKeys.AsSpan(0, _seeThroughCount).Sort(_seeThrough.AsSpan(0, _seeThroughCount));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _seeThroughCount; i++)
        {
            if (DrawOne(_seeThrough[i]))
                drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Array.Clear(_seeThrough, 0, _seeThroughCount);
        _seeThroughCount = 0;
        return drawn;
    }

    private void AddOpaque(object item, in Bounds bounds, Vector3 eye)
    {
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
            Array.Resize(ref _opaqueKeys, _opaqueKeys.Length * 2);
        }
        // Distance to the nearest point of the box: a long wall beside the camera is near, whatever its middle.
        _opaqueKeys[_opaqueCount] = bounds.IsInfinite ? float.MaxValue : Vector3.DistanceSquared(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye);
        _opaque[_opaqueCount++] = item;
    }

    /// <summary>
    /// Distance runs from the eye to the renderer's position, not to its bounds. Squared distance
    /// is enough for ordering: objects 2 and 5 units away get keys -4 and -25, so the one at 5
    /// sorts first.
    /// </summary>
    private void AddSeeThrough(Renderer r, Vector3 eye)
    {
        // Both arrays double at once, so the 17th renderer takes them from 16 to 32 and the
        // indices still match.
        if (_seeThroughCount == _seeThrough.Length)
        {
            Array.Resize(ref _seeThrough, _seeThrough.Length * 2);
            Array.Resize(ref _seeThroughKeys, _seeThroughKeys.Length * 2);
        }
        // Negative distance: the sort is ascending and the farthest goes first.
        _seeThroughKeys[_seeThroughCount] = -Vector3.DistanceSquared(r.Transform.Position, eye);
        _seeThrough[_seeThroughCount++] = r;
    }

    private void DrawBatch(Batch b)
    {
        var m = b.Material;
        _lights.Choose(b.Bounds, b.Baked);
        // A batch with light baked into its corners is drawn by the baked form of its shader (Diffuse).
        var surface = (b.Baked.Length > 0 ? _baked : _surfaces).For(m, _lights.Count);
        surface.SendLights(_lights);
        // The members' tiling is in the merged coordinates already.
        SendMaterial(surface, m, Vector2.One);
        BindTextures(surface, m);
        surface.Material.Maps[0].Color = Raylib_cs.Color.White;
        Raylib.DrawMesh(b.Mesh, surface.Material, Matrix4x4.Identity);
    }

    /// <summary>Draws one renderer on its own; kinds of renderer other than meshes get their case here.</summary>
    private bool DrawOne(Renderer renderer) => renderer switch
    {
        MeshRenderer mesh => DrawMeshRenderer(mesh),
        _ => false,
    };

    private bool DrawMeshRenderer(MeshRenderer r)
    {
        var m = r.DrawnMaterial;
        var world = r.Transform.LocalToWorld;
        _lights.Choose(r.WorldBounds);
        var surface = _surfaces.For(m, _lights.Count);
        surface.SendLights(_lights);
        SendMaterial(surface, m);
        if (r.Model != null)
        {
            if (_meshes.Model(r.Model) is not { } model)
                return false;
            DrawModel(model, surface, m, GlSpace.GltfModel(world));
            return true;
        }
        if (_meshes.Primitive(r.Mesh) is not { } shape)
            return false;
        BindTextures(surface, m);
        surface.Material.Maps[0].Color = ToRaylib(m.Color);
        Raylib.DrawMesh(shape.Mesh, surface.Material, GlSpace.ForRaylib(GlSpace.Model(shape.Local, world)));
        return true;
    }

    private void DrawModel(Model model, SurfaceShader surface, EngineMaterial m, Matrix4x4 glModel)
    {
        var transform = GlSpace.ForRaylib(glModel);
        for (int i = 0; i < model.MeshCount; i++)
        {
            int mi = model.MeshMaterial != null ? model.MeshMaterial[i] : 0;
            // A material index out of range yields an empty map, with texture id 0 and alpha 0,
            // which the next two lines treat as the model having no material of its own.
            var own = mi >= 0 && mi < model.MaterialCount ? model.Materials[mi].Maps[0] : default;
            // The engine material's texture wins over the model's own, which is used only when the
            // engine material names none.
            var texture = m.Texture != null || own.Texture.Id == 0 ? _textures.Get(m.Texture) : own.Texture;
            // An empty map would multiply everything to transparent black, so the engine colour is
            // then used alone. Otherwise the two tint each other: an own red of 128 with an engine
            // red of 0.5 gives about 0.25.
            var color = own.Texture.Id == 0 && own.Color.A == 0 ? ToRaylib(m.Color) : Multiply(own.Color, m.Color);
            surface.Material.Maps[0].Texture = texture;
            surface.Material.Maps[0].Color = color;
            Raylib.DrawMesh(model.Meshes[i], surface.Material, transform);
        }
    }

    // The texture, and the detail picture where the shader lays one over it (raylib binds map 1 as texture1).
    private void BindTextures(SurfaceShader surface, EngineMaterial m)
    {
        surface.Material.Maps[0].Texture = _textures.Get(m.Texture);
        if (surface.DetailScale >= 0)
            surface.Material.Maps[1].Texture = _textures.Get(m.Detail);
    }

    internal static void SendMaterial(SurfaceShader s, EngineMaterial m) => SendMaterial(s, m, m.TextureScale);

    internal static void SendMaterial(SurfaceShader s, EngineMaterial m, Vector2 textureScale)
    {
        var e = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B) * m.Emission.A;
        if (e != s.SentEmission)
        {
            s.SetVec3(s.Emission, e);
            s.SentEmission = e;
        }
        if (s.Smoothness >= 0 && m.Smoothness != s.SentSmoothness)
        {
            s.SetFloat(s.Smoothness, Math.Clamp(m.Smoothness, 0f, 1f));
            s.SentSmoothness = m.Smoothness;
        }
        if (textureScale != s.SentTexScale)
        {
            s.SetVec2(s.TexScale, textureScale);
            s.SentTexScale = textureScale;
        }
        if (s.DetailScale >= 0 && m.DetailScale != s.SentDetailScale)
        {
            s.SetFloat(s.DetailScale, m.DetailScale);
            s.SentDetailScale = m.DetailScale;
        }
    }

    private void DrawSky(EngineCamera camera, RenderSettings settings, int width, int height)
    {
        var t = camera.Transform;
        // Half the vertical view angle as a tangent; the horizontal one is this times the aspect
        // ratio. At 60 degrees and 1920 × 1080 that is about 0.577 and 1.026.
        float tanV = MathF.Tan(camera.SafeFieldOfView * MathX.Deg2Rad / 2f);
        var panorama = settings.SkyTexture;
        var tex = _textures.Get(panorama);
        Raylib.BeginShaderMode(_sky);
        Raylib.SetShaderValue(_sky, _skyRight, t.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyUp, t.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyForward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyTanHalf, new Vector2(tanV * width / Math.Max(1, height), tanV), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _skyTop, Rgb(settings.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyHorizon, Rgb(settings.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyGround, Rgb(settings.SkyGround), ShaderUniformDataType.Vec3);
        // The quad is drawn with a texture either way, so this flag tells the shader whether a
        // panorama was set.
        Raylib.SetShaderValue(_sky, _skyPanorama, panorama != null ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private static Vector3 Rgb(Engine.Core.Color c) => new(c.R, c.G, c.B);

    public static Raylib_cs.Color ToRaylib(Engine.Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private static Raylib_cs.Color Multiply(Raylib_cs.Color own, Engine.Core.Color c) =>
        ToRaylib(new Engine.Core.Color(own.R / 255f * c.R, own.G / 255f * c.G, own.B / 255f * c.B, own.A / 255f * c.A));

    /// <summary>
    /// Only the batches are released here. The shader, mesh and texture libraries belong to the
    /// caller, which also disposes Particles itself.
    /// </summary>
    public void Dispose() => _batches.Dispose();
}
