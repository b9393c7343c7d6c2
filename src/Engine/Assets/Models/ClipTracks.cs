using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Assets.Models;

/// <summary>
/// Turns the clip recipes of a model into clips on its bones. Every clip animates the same properties:
/// where one clip leaves a bone alone, it holds the bind pose, so cross-fading away from a clip that
/// moved a bone brings that bone back.
/// </summary>
internal static class ClipTracks
{
    public static List<AnimationClip> Make(ModelRecipe recipe, IReadOnlyList<RigBone> rig)
    {
        var animated = new SortedSet<(int Bone, TrackProperty Property)>();
        foreach (var clip in recipe.Clips)
        {
            foreach (var t in clip.Tracks)
                animated.Add((t.Bone, t.Property));
        }
        var clips = new List<AnimationClip>(recipe.Clips.Count);
        foreach (var clip in recipe.Clips)
        {
            var made = new AnimationClip { Name = clip.Name, Length = clip.Length, WrapMode = clip.Wrap };
            foreach (var (bone, property) in animated)
            {
                var own = clip.Tracks.Find(t => t.Bone == bone && t.Property == property);
                var keys = own != null ? [.. own.Keys] : new List<Keyframe> { new(0f, Rest(recipe.Bones[bone], property)) };
                made.Tracks.Add(new AnimationTrack { Path = rig[bone].Path, Property = property, Keys = keys });
            }
            clips.Add(made);
        }
        return clips;
    }

    private static Vector3 Rest(BoneRecipe bone, TrackProperty property) => property switch
    {
        TrackProperty.Position => bone.Position,
        TrackProperty.Rotation => bone.Rotation,
        _ => Vector3.One,
    };

    /// <summary>The keys seen in a mirror (left for right): positions flip across, turns about the up and forward axes reverse.</summary>
    public static Vector3 Mirror(Vector3 v, TrackProperty property) => property switch
    {
        TrackProperty.Position => new Vector3(-v.X, v.Y, v.Z),
        TrackProperty.Rotation => new Vector3(v.X, -v.Y, -v.Z),
        _ => v,
    };

    /// <summary>A loop starts at its first key and comes back to it at the length, so it repeats without a jump.</summary>
    public static List<Keyframe> CloseLoop(List<Keyframe> keys, float length)
    {
        if (keys.Count == 0)
            return keys;
        var closed = new List<Keyframe>(keys.Count + 2);
        if (keys[0].Time > 0f)
            closed.Add(new Keyframe(0f, keys[0].Value));
        closed.AddRange(keys);
        if (keys[^1].Time < length)
            closed.Add(new Keyframe(length, keys[0].Value));
        return closed;
    }

    /// <summary>A closed loop started <paramref name="phase"/> of its length later: the value at t is the original's at t − shift.</summary>
    public static List<Keyframe> Shift(List<Keyframe> closed, float length, float phase, TrackProperty property)
    {
        float shift = phase * length % length;
        if (shift <= 0f || closed.Count < 2)
            return closed;
        // Rotation keys are Euler degrees; evening out each angle between two keys is near enough for where the shifted loop starts.
        var start = new AnimationTrack { Property = property, Keys = closed }.SampleVector(length - shift);
        var shifted = new List<Keyframe>(closed.Count + 2) { new(0f, start) };
        foreach (var k in closed)
        {
            if (k.Time >= length)
                continue;
            float t = k.Time + shift;
            if (t >= length) t -= length;
            if (t > 0f && t < length)
                shifted.Add(new Keyframe(t, k.Value));
        }
        shifted.Sort((a, b) => a.Time.CompareTo(b.Time));
        shifted.Add(new Keyframe(length, start));
        return shifted;
    }
}
