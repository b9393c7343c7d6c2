using System.Numerics;
using Nightlens.Engine.Animation;

namespace Nightlens.Engine.Rendering;

/// <summary>One bone of a rig: its place in the bind pose, relative to its parent (none for a root).</summary>
public sealed class RigBone
{
    public required string Name { get; init; }
    /// <summary>Index of the parent in the rig's bone list (always before this bone), or -1 for a root.</summary>
    public int Parent { get; init; } = -1;
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    /// <summary>Names from the model's root down to this bone ("Hips/Spine/Chest"); clip tracks use it.</summary>
    public required string Path { get; init; }
    /// <summary>From the model's space to this bone's space in the bind pose.</summary>
    public Matrix4x4 InverseBind { get; init; } = Matrix4x4.Identity;

    public override string ToString() => Path;
}

/// <summary>
/// The triangles of a skinned model in its bind pose, in the model's own space, three vertices a triangle
/// (faceted: each triangle has its own flat normal). Every vertex has up to four bone influences:
/// indices into the rig and weights that sum to 1 (unused slots have weight 0).
/// </summary>
public sealed class SkinnedMesh
{
    public const int Influences = 4;

    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    /// <summary>RGBA, 8 bits each, per vertex.</summary>
    public required byte[] Colors { get; init; }
    /// <summary><see cref="Influences"/> per vertex.</summary>
    public required byte[] BoneIndices { get; init; }
    /// <summary><see cref="Influences"/> per vertex.</summary>
    public required float[] Weights { get; init; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Positions.Length / 3;

    /// <summary>A sphere around the bind pose, in the model's space.</summary>
    public Vector3 BoundsCenter { get; init; }
    public float BoundsRadius { get; init; }
}

/// <summary>
/// A rigged character: bones, the mesh they move and the clips that move them. Made by the model
/// generator from a recipe; the mesh is built on first use, so headless runs that only animate never make it.
/// </summary>
public sealed class SkinnedModel
{
    /// <summary>The most bones a model may have; the skinning shader holds this many matrices.</summary>
    public const int MaxBones = 64;

    private readonly Lazy<SkinnedMesh> _mesh;

    public SkinnedModel(string name, IReadOnlyList<RigBone> bones, IReadOnlyList<AnimationClip> clips, string defaultClip, Func<SkinnedMesh> makeMesh)
    {
        if (bones.Count == 0 || bones.Count > MaxBones)
            throw new ArgumentException($"a model has 1 to {MaxBones} bones, not {bones.Count}", nameof(bones));
        Name = name;
        Bones = bones;
        Clips = clips;
        DefaultClip = defaultClip;
        _mesh = new Lazy<SkinnedMesh>(makeMesh, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public IReadOnlyList<RigBone> Bones { get; }
    public IReadOnlyList<AnimationClip> Clips { get; }
    public string DefaultClip { get; }
    public SkinnedMesh Mesh => _mesh.Value;

    /// <summary>Index of a bone by name, or -1.</summary>
    public int BoneIndex(string name)
    {
        for (int i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].Name == name)
                return i;
        }
        return -1;
    }

    public AnimationClip? FindClip(string name)
    {
        foreach (var c in Clips)
        {
            if (c.Name == name)
                return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
