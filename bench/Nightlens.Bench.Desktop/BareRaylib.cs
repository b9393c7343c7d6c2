using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// The same picture by hand: the same cube mesh, the same Diffuse shader forms with the lights the engine gives
/// each cube, chosen and matrices made once, then per cube its lights and one DrawMesh, as a raylib program
/// written for this scene would.
/// </summary>
internal sealed unsafe class BareRaylib
{
    private readonly Mesh _cube = Raylib.GenMeshCube(1f, 1f, 1f);
    private readonly BareDraw[] _draws;
    private readonly Matrix4x4[] _transforms;
    private readonly Raylib_cs.Color[] _colors;
    private readonly Camera3D _camera;

    public BareRaylib(string content, World world)
    {
        var look = BareLook.Prepare(content, world, ShaderLibrary.SurfaceVertex);
        _camera = look.Camera;
        var cubes = world.FindAll<MeshRenderer>();
        _draws = cubes.Select(c => look.For(c.WorldBounds)).ToArray();
        var placements = LitScene.Placements().ToArray();
        if (cubes.Count != placements.Length)
            throw new InvalidOperationException("the scene's cubes are not the placements");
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
            var draw = _draws[i];
            draw.Send();
            draw.Material.Maps[0].Color = _colors[i];
            Raylib.DrawMesh(_cube, draw.Material, _transforms[i]);
        }
        Raylib.EndMode3D();
    }
}
