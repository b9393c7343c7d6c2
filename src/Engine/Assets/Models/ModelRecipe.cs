using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Assets.Models;

/// <summary>A bone of a recipe: placed relative to its parent in the bind pose, with the end its segment reaches.</summary>
internal sealed record BoneRecipe(string Name, int Parent, Vector3 Position, Vector3 Rotation, Vector3? Tail);

internal enum PartShape { Blob, Limb }

/// <summary>One piece of the body, fixed to a bone; sizes in metres in the bone's bind space.</summary>
internal sealed record PartRecipe
{
    public required int Bone { get; init; }
    public required PartShape Shape { get; init; }
    public Color Color { get; init; }
    public float Jitter { get; init; }
    public float Blend { get; init; }
    public float Mottle { get; init; }
    /// <summary>Seeds this part's jitter and mottling; a mirrored copy gets its own, so the two sides differ.</summary>
    public int Seed { get; init; }

    // Blob: a faceted ellipsoid.
    public Vector3 Center { get; init; }
    public Vector3 Size { get; init; } = Vector3.One;
    public Vector3 Rotation { get; init; }
    public int Around { get; init; } = 7;
    public int Rings { get; init; } = 5;

    // Limb: a faceted tapered tube from one point to another, closed or pointed at the ends.
    public Vector3 From { get; init; }
    public Vector3 To { get; init; }
    public float RadiusFrom { get; init; } = 0.05f;
    public float RadiusTo { get; init; } = 0.05f;
    public int Sides { get; init; } = 5;
    public int Segments { get; init; } = 1;
    public float Bulge { get; init; }
    public float Twist { get; init; }
    public Vector2 Section { get; init; } = Vector2.One;
}

/// <summary>One animated property of one bone: keys of [time, x, y, z], rotations as Euler degrees.</summary>
internal sealed record TrackRecipe(int Bone, TrackProperty Property, List<Keyframe> Keys);

internal sealed record ClipRecipe(string Name, float Length, ClipWrap Wrap, List<TrackRecipe> Tracks);

/// <summary>
/// A rigged character described by parameters: bones, body parts on them and clips of keyframes. Building
/// is deterministic: the same recipe always gives the same rig, clips and mesh.
/// </summary>
internal sealed class ModelRecipe
{
    /// <summary>Above this a model is refused: characters are low-poly (about 3,000 triangles at most).</summary>
    public const int MaxTriangles = 4096;

    public required string Name { get; init; }
    public required IReadOnlyList<BoneRecipe> Bones { get; init; }
    public required IReadOnlyList<PartRecipe> Parts { get; init; }
    public required IReadOnlyList<ClipRecipe> Clips { get; init; }
    public required string DefaultClip { get; init; }

    public SkinnedModel Build(Action? meshMade = null)
    {
        var rig = Rig();
        var clips = ClipTracks.Make(this, rig);
        return new SkinnedModel(Name, rig, clips, DefaultClip, () =>
        {
            meshMade?.Invoke();
            return ModelMesher.Build(this, rig);
        });
    }

    private List<RigBone> Rig()
    {
        var rig = new List<RigBone>(Bones.Count);
        var world = new Matrix4x4[Bones.Count];
        for (int i = 0; i < Bones.Count; i++)
        {
            var b = Bones[i];
            var rotation = MathX.Euler(b.Rotation);
            var local = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(b.Position);
            world[i] = b.Parent >= 0 ? local * world[b.Parent] : local;
            Matrix4x4.Invert(world[i], out var inverse);
            rig.Add(new RigBone
            {
                Name = b.Name,
                Parent = b.Parent,
                Position = b.Position,
                Rotation = rotation,
                Path = b.Parent >= 0 ? rig[b.Parent].Path + "/" + b.Name : b.Name,
                InverseBind = inverse,
            });
        }
        return rig;
    }
}
