using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// The crowd by hand: the same skinned mesh and the same skinning shader forms with each character's lights, and every
/// character's bone matrices baked in advance for a loop of frames, so a frame is only the draws. That is the
/// least a raylib program could do per frame; the engine animates and skins its bones live.
/// </summary>
internal sealed unsafe class BareSkinned
{
    public const int Frames = 120;

    private readonly Mesh _mesh;
    private readonly BareDraw[] _draws;
    private readonly Matrix4x4[][] _baked;
    private readonly int _bones;
    private readonly Camera3D _camera;
    private int _frame;

    public BareSkinned(string content, World world, IReadOnlyList<SkinnedMeshRenderer> renderers)
    {
        var look = BareLook.Prepare(content, world, SkinnedDrawer.Vertex, SkinnedDrawer.FragmentDefine);
        _camera = look.Camera;
        var model = renderers[0].Model!;
        _draws = renderers.Select(r => SkinnedDrawer.Reach(r, model) is var (centre, reach) ? look.For(new Bounds(centre, new Vector3(reach))) : null!).ToArray();
        _mesh = new MeshLibrary(world.Log).Skinned(model);
        _bones = model.Bones.Count;
        // Bake: step the world's clips and keep what the bones give, frame by frame, ready for the shader.
        _baked = new Matrix4x4[renderers.Count * Frames][];
        var skin = new Matrix4x4[SkinnedModel.MaxBones];
        var drawer = world.Renderer;
        world.Renderer = NullFrameRenderer.Instance;
        for (int f = 0; f < Frames; f++)
        {
            world.RunFrame(1f / 60f);
            for (int c = 0; c < renderers.Count; c++)
            {
                renderers[c].GetSkinMatrices(skin);
                var baked = GC.AllocateArray<Matrix4x4>(_bones, pinned: true);
                for (int b = 0; b < _bones; b++)
                    baked[b] = SkinnedDrawer.ToGl(skin[b]);
                _baked[f * renderers.Count + c] = baked;
            }
        }
        world.Renderer = drawer;
    }

    public void DrawFrame()
    {
        int count = _baked.Length / Frames;
        int f = _frame++ % Frames;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(13, 13, 20, 255));
        Rlgl.SetClipPlanes(0.3, 1000);
        Raylib.BeginMode3D(_camera);
        var mesh = _mesh;
        mesh.BoneCount = _bones;
        for (int c = 0; c < count; c++)
        {
            fixed (Matrix4x4* bones = _baked[f * count + c])
            {
                mesh.BoneMatrices = bones;
                _draws[c].Send();
                Raylib.DrawMesh(mesh, _draws[c].Material, Matrix4x4.Identity);
            }
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
