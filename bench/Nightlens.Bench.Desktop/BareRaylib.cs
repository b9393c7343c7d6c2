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
        (_material, _camera) = BareLook.Prepare(content, world, ShaderLibrary.SurfaceVertex);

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
