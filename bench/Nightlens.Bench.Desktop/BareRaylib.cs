using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// The same picture by hand: the same cube mesh, the same Diffuse shader with the same lights sent once,
/// matrices made once, then one DrawMesh per cube, as a raylib program written for this scene would.
/// </summary>
internal sealed unsafe class BareRaylib
{
    private readonly Mesh _cube = Raylib.GenMeshCube(1f, 1f, 1f);
    private readonly Raylib_cs.Material _material;
    private readonly Matrix4x4[] _transforms;
    private readonly Raylib_cs.Color[] _colors;
    private readonly Camera3D _camera;

    public BareRaylib(string content, World world)
    {
        var shaders = new ShaderLibrary(content, world.Log);
        var shader = shaders.LoadRequired(Nightlens.Engine.Rendering.Material.Diffuse, ShaderLibrary.SurfaceVertex);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;

        var lights = new LightSet();
        lights.Gather(world.Rendering.Lights);
        var s = new SurfaceShader("Diffuse", shader, shaders);
        s.SetInt(s.LightCount, lights.Count);
        s.SetVec4Array(s.LightPosRange, lights.PosRange, lights.Count);
        s.SetVec4Array(s.LightDirType, lights.DirType, lights.Count);
        s.SetVec4Array(s.LightColor, lights.Color, lights.Count);
        var look = world.Rendering.Settings;
        s.SetVec3(s.Ambient, new Vector3(look.AmbientColor.R, look.AmbientColor.G, look.AmbientColor.B));
        s.SetVec4(s.Fog, new Vector4(look.FogColor.R, look.FogColor.G, look.FogColor.B, look.FogDensity));
        s.SetVec3(s.Emission, Vector3.Zero);
        s.SetVec2(s.TexScale, Vector2.One);

        var cam = Nightlens.Engine.Rendering.Camera.FindMain(world)!.Transform;
        _camera = new Camera3D
        {
            Position = GlSpace.Point(cam.Position),
            Target = GlSpace.Point(cam.Position + cam.Forward),
            Up = GlSpace.Point(cam.Up),
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        s.SetVec3(s.ViewPos, _camera.Position);

        var placements = LitScene.Placements().ToArray();
        _transforms = placements.Select(p => Matrix4x4.Transpose(GlSpace.Model(Matrix4x4.Identity,
            Matrix4x4.CreateFromQuaternion(MathX.Euler(0, p.Yaw, 0)) * Matrix4x4.CreateTranslation(p.Position)))).ToArray();
        _colors = placements.Select(p => SceneDrawer.ToRaylib(new Nightlens.Engine.Core.Color(0.7f, 0.3f + p.Position.X * 0.01f, 0.25f))).ToArray();
    }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        DrawScene();
        Raylib.EndDrawing();
    }

    /// <summary>The scene alone, into whatever target is bound.</summary>
    public void DrawScene()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(13, 13, 20, 255));
        Rlgl.SetClipPlanes(0.3, 1000);
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < _transforms.Length; i++)
        {
            _material.Maps[0].Color = _colors[i];
            Raylib.DrawMesh(_cube, _material, _transforms[i]);
        }
        Raylib.EndMode3D();
    }
}
