using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Animation;

/// <summary>
/// The clips of one player (a <see cref="ClipAnimation"/> or an <see cref="Animator"/>), bound to the
/// transforms their tracks name below the owner, and the weighted pose they write. Bindings are made once,
/// on first use; after that advancing and sampling allocate nothing.
/// </summary>
internal sealed class ClipMixer
{
    private sealed class Binding
    {
        public required Transform Target;
        public required TrackProperty Property;
        public Vector3 Sum;
        public Quaternion Turn;
        public float Weight;
    }

    private readonly Component _owner;
    private readonly Func<IReadOnlyList<AnimationClip>> _clips;
    private ClipState[]? _states;
    private Binding[] _bindings = [];

    /// <param name="owner">Whose transform the track paths start from.</param>
    /// <param name="clips">The clips to bind; asked again after <see cref="Invalidate"/>.</param>
    public ClipMixer(Component owner, Func<IReadOnlyList<AnimationClip>> clips)
    {
        _owner = owner;
        _clips = clips;
    }

    /// <summary>
    /// A play-once clip that reaches its end holds its last pose and counts as finished (the animator's way),
    /// instead of stopping (the legacy way, which leaves the pose as it was last written).
    /// </summary>
    public bool HoldFinished { get; init; }

    public ClipState[] States => _states ??= Build();

    /// <summary>Forgets the bindings; they are made again from the clips on next use.</summary>
    public void Invalidate() => _states = null;

    public ClipState? this[string name]
    {
        get
        {
            var states = States;
            for (int i = 0; i < states.Length; i++)
            {
                if (states[i].Name == name)
                    return states[i];
            }
            return null;
        }
    }

    /// <summary>The state of a clip, or null with an error naming the owner and the clip.</summary>
    public ClipState? Find(string name)
    {
        var state = this[name];
        if (state == null)
            _owner.World.Log.Error($"\"{_owner.Name}\" ({_owner.GetType().Name}) has no clip \"{name}\".");
        return state;
    }

    /// <summary>Starts a clip from its beginning at full weight and stops every other; its first pose shows at once.</summary>
    public void Play(ClipState state)
    {
        foreach (var s in States)
        {
            if (s != state) s.Halt();
        }
        state.Start();
        state.Weight = 1f;
        state.TargetWeight = 1f;
        state.FadeRate = 0f;
        Apply();
    }

    /// <summary>
    /// Blends into a clip over <paramref name="fadeLength"/> seconds while the others fade away. A clip still
    /// running keeps its time; one that is stopped or has finished starts from its beginning.
    /// </summary>
    public void CrossFade(ClipState state, float fadeLength)
    {
        if (!(fadeLength > 0f))
        {
            Play(state);
            return;
        }
        float rate = 1f / fadeLength;
        foreach (var s in States)
        {
            if (s == state || !s.Active) continue;
            s.TargetWeight = 0f;
            s.FadeRate = rate;
        }
        if (!state.IsPlaying)
        {
            state.Start();
            state.Weight = 0f;
        }
        state.TargetWeight = 1f;
        state.FadeRate = rate;
    }

    public void StopAll()
    {
        foreach (var s in States)
            s.Halt();
    }

    /// <summary>Moves weights and times on by <paramref name="dt"/> seconds and writes the pose.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f)
            return;
        bool any = false;
        foreach (var s in States)
        {
            if (!s.Active)
                continue;
            if (s.FadeRate > 0f)
            {
                s.Weight = MathX.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
                if (s.Weight == s.TargetWeight)
                    s.FadeRate = 0f;
                if (s.Weight <= 0f && s.TargetWeight <= 0f)
                {
                    s.Halt();
                    continue;
                }
            }
            any = true;
            if (s.Finished)
                continue;
            s.Time += dt * s.Speed;
            if (s.Clip.WrapMode == ClipWrap.Once && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f))
            {
                if (HoldFinished)
                {
                    s.Finished = true;
                    s.Time = s.Speed >= 0f ? s.Length : 0f;
                }
                else
                {
                    s.StopAfterApply = true;
                }
            }
        }
        if (any)
            Apply();
    }

    /// <summary>Writes the weighted pose of every running clip; properties no running clip animates are left alone.</summary>
    public void Apply()
    {
        var states = States;
        foreach (var b in _bindings)
        {
            b.Sum = Vector3.Zero;
            b.Turn = default;
            b.Weight = 0f;
        }
        foreach (var s in states)
        {
            if (!s.Active || s.Weight <= 0f)
                continue;
            float t = s.SampleTime();
            var tracks = s.Clip.Tracks;
            for (int i = 0; i < tracks.Count && i < s.Bindings.Length; i++)
            {
                int bi = s.Bindings[i];
                if (bi < 0)
                    continue;
                var b = _bindings[bi];
                if (b.Property == TrackProperty.Rotation)
                {
                    var q = tracks[i].SampleRotation(t);
                    // Keep every rotation in the same hemisphere so the weighted sum does not cancel out.
                    if (b.Weight > 0f && Quaternion.Dot(b.Turn, q) < 0f)
                        q = Quaternion.Negate(q);
                    b.Turn += q * s.Weight;
                }
                else
                {
                    b.Sum += tracks[i].SampleVector(t) * s.Weight;
                }
                b.Weight += s.Weight;
            }
        }
        foreach (var b in _bindings)
        {
            if (b.Weight <= 0f || b.Target.GameObject.IsDestroyed)
                continue;
            switch (b.Property)
            {
                case TrackProperty.Position: b.Target.LocalPosition = b.Sum / b.Weight; break;
                case TrackProperty.Scale: b.Target.LocalScale = b.Sum / b.Weight; break;
                default: b.Target.LocalRotation = Quaternion.Normalize(b.Turn); break;
            }
        }
        foreach (var s in states)
        {
            if (s.StopAfterApply)
                s.Halt();
        }
    }

    /// <summary>A model's clips followed by own clips; an own clip replaces the model's clip of the same name.</summary>
    public static IReadOnlyList<AnimationClip> Combine(Rendering.SkinnedModel? model, List<AnimationClip> own)
    {
        var all = new List<AnimationClip>();
        if (model != null)
            all.AddRange(model.Clips);
        foreach (var clip in own)
        {
            all.RemoveAll(c => c.Name == clip.Name);
            all.Add(clip);
        }
        return all;
    }

    private ClipState[] Build()
    {
        var clips = _clips();
        var bindings = new List<Binding>();
        var states = new ClipState[clips.Count];
        var root = _owner.Transform;
        for (int c = 0; c < clips.Count; c++)
        {
            var clip = clips[c];
            var state = new ClipState(clip) { Bindings = new int[clip.Tracks.Count] };
            for (int i = 0; i < clip.Tracks.Count; i++)
            {
                var track = clip.Tracks[i];
                var target = track.Path.Length == 0 ? root : root.Find(track.Path);
                if (target == null)
                {
                    _owner.World.Log.Error($"\"{_owner.Name}\" ({_owner.GetType().Name}): clip \"{clip.Name}\" animates \"{track.Path}\", which is not below the object; that track is left out.");
                    state.Bindings[i] = -1;
                    continue;
                }
                int index = bindings.FindIndex(b => b.Target == target && b.Property == track.Property);
                if (index < 0)
                {
                    index = bindings.Count;
                    bindings.Add(new Binding { Target = target, Property = track.Property });
                }
                state.Bindings[i] = index;
            }
            states[c] = state;
        }
        _bindings = [.. bindings];
        return states;
    }
}
