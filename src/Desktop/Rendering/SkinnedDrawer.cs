using System.Numerics;
using System.Runtime.CompilerServices;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Raylib_cs;
using Camera = Nightlens.Engine.Rendering.Camera;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// Draws skinned characters: the surface shaders' fragment stages over the skinning vertex stage, so a
/// character is lit, fogged and switched to "Diffuse" exactly like a mesh. The bone matrices go straight to
/// world space, so the model matrix is the identity; raylib sends them with the draw.
/// </summary>
internal sealed unsafe class SkinnedDrawer
{
    public const string Vertex = "skinned.vert";
    /// <summary>Defined in the surfaces' fragment stages: the mesh shares corners, so a face's colour and normal come per triangle.</summary>
    public const string FragmentDefine = "FACETED";

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly MeshLibrary _meshes;
    private readonly TextureLibrary _textures;
    private readonly SurfaceShaderSet _surfaces;
    private readonly Matrix4x4[] _skin = new Matrix4x4[SkinnedModel.MaxBones];
    // Pinned for good, so raylib can read it during a draw without a copy.
    private readonly Matrix4x4[] _gl = GC.AllocateArray<Matrix4x4>(SkinnedModel.MaxBones, pinned: true);

    public SkinnedDrawer(ShaderLibrary shaders, MeshLibrary meshes, TextureLibrary textures, Log log)
    {
        _meshes = meshes;
        _textures = textures;
        _surfaces = new SurfaceShaderSet(shaders, Vertex, log, " of a skinned character", FragmentDefine);
        foreach (var s in _surfaces.Made)
        {
            if (s.Shader.Locs[(int)ShaderLocationIndex.BoneMatrices] < 0)
                throw new ShaderException($"shader {s.Name} with {Vertex} has no bone matrices");
        }
    }

    /// <summary>The skinned forms of the surface shaders; they take the frame's lights, fog and ambient like the others.</summary>
    public SurfaceShaderSet Surfaces => _surfaces;

    /// <summary>Draws every enabled skinned renderer with a model that the camera may see; returns how many were drawn.</summary>
    public int Draw(IReadOnlyList<SkinnedMeshRenderer> renderers, LightSet lights, Camera camera, float aspect)
    {
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Model is not { } model)
                continue;
            var (centre, reach) = Reach(r, model);
            if (!InView(camera, aspect, centre, reach))
                continue;
            DrawOne(r, model, lights, centre, reach);
            drawn++;
        }
        return drawn;
    }

    /// <summary>
    /// A sphere the character stays inside: around its first root bone (the hips, which clips move), as wide as
    /// the bind pose seen from there, doubled for limbs a clip throws out (raised arms, a lunge).
    /// </summary>
    internal static (Vector3 Centre, float Radius) Reach(SkinnedMeshRenderer r, SkinnedModel model)
    {
        var mesh = model.Mesh;
        var root = r.RootBone ?? r.Transform;
        float bind = Vector3.Distance(mesh.BoundsCenter, model.Bones[0].Position) + mesh.BoundsRadius;
        return (root.Position, 2f * bind * MaxScale(r.Transform.LossyScale));
    }

    /// <summary>False only when the sphere lies wholly outside the camera's view (beyond a side, behind or past the far plane).</summary>
    internal static bool InView(Camera camera, float aspect, Vector3 centre, float radius)
    {
        var eye = camera.Transform;
        var d = centre - eye.Position;
        float z = Vector3.Dot(d, eye.Forward);
        if (z < camera.SafeNear - radius || z > camera.SafeFar + radius)
            return false;
        float tanV = MathF.Tan(camera.SafeFieldOfView * MathX.Deg2Rad / 2f);
        float tanH = tanV * aspect;
        // Distance beyond each side plane through the eye: (|x| − z·tan) / √(1 + tan²).
        float x = MathF.Abs(Vector3.Dot(d, eye.Right)), y = MathF.Abs(Vector3.Dot(d, eye.Up));
        return (x - z * tanH) / MathF.Sqrt(1f + tanH * tanH) <= radius && (y - z * tanV) / MathF.Sqrt(1f + tanV * tanV) <= radius;
    }

    private void DrawOne(SkinnedMeshRenderer r, SkinnedModel model, LightSet lights, Vector3 centre, float reach)
    {
        var m = r.DrawnMaterial;
        lights.Choose(centre, reach);
        var surface = _surfaces.For(m.Shader, false, lights.Count);
        surface.SendLights(lights);
        SceneDrawer.SendMaterial(surface, m);
        surface.Material.Maps[0].Texture = _textures.Get(m.Texture);
        surface.Material.Maps[0].Color = SceneDrawer.ToRaylib(m.Color);

        int count = r.GetSkinMatrices(_skin);
        for (int i = 0; i < count; i++)
            _gl[i] = ToGl(_skin[i]);
        var mesh = _meshes.Skinned(model);
        mesh.BoneMatrices = (Matrix4x4*)Unsafe.AsPointer(ref _gl[0]);
        mesh.BoneCount = count;
        Raylib.DrawMesh(mesh, surface.Material, Matrix4x4.Identity);
    }

    /// <summary>A skin matrix of the engine's space as the shader takes it: in GL space, transposed for raylib.</summary>
    public static Matrix4x4 ToGl(in Matrix4x4 skin) => Matrix4x4.Transpose(Mirror * skin * Mirror);

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
