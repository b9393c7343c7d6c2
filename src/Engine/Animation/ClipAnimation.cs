using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Animation;

/// <summary>
/// Plays named clips of keyframed local transforms on its object and the children the tracks name.
/// Clips advance in the frame callbacks (game time), so after-frame callbacks see the animated pose and
/// may override it. Playing a clip at once stops the others; a cross-fade blends into it over a time.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    private sealed class Binding
    {
        public required Transform Target;
        public required TrackProperty Property;
        public Vector3 Sum;
        public Quaternion Turn;
        public float Weight;
    }

    private ClipState[]? _states;
    private Binding[] _bindings = [];

    public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>The clip played when the component is enabled, with <see cref="PlayAutomatically"/>.</summary>
    public string DefaultClip { get; set; } = "";

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Adds a clip (replacing one of the same name) after the component has been set up.</summary>
    public void AddClip(AnimationClip clip)
    {
        Clips.RemoveAll(c => c.Name == clip.Name);
        Clips.Add(clip);
        _states = null;
    }

    /// <summary>The playback of a clip by name, or null when there is no such clip.</summary>
    public ClipState? this[string name]
    {
        get
        {
            var states = States();
            for (int i = 0; i < states.Length; i++)
            {
                if (states[i].Name == name)
                    return states[i];
            }
            return null;
        }
    }

    public bool IsPlaying(string name) => this[name]?.IsPlaying ?? false;

    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in States())
            {
                if (s.IsPlaying) return true;
            }
            return false;
        }
    }

    /// <summary>Starts a clip from its beginning at full weight and stops every other; its first pose shows at once.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null)
            return false;
        foreach (var s in States())
        {
            if (s != state) s.Halt();
        }
        state.Start();
        state.Weight = 1f;
        state.TargetWeight = 1f;
        state.FadeRate = 0f;
        Apply();
        return true;
    }

    /// <summary>Blends into a clip over <paramref name="fadeLength"/> seconds while the others fade away; a clip already playing keeps its time.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!(fadeLength > 0f))
            return Play(name);
        var state = Find(name);
        if (state == null)
            return false;
        float rate = 1f / fadeLength;
        foreach (var s in States())
        {
            if (s == state || !s.IsPlaying) continue;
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
        return true;
    }

    public void Stop()
    {
        foreach (var s in States())
            s.Halt();
    }

    public void Stop(string name) => this[name]?.Halt();

    protected override void OnEnable()
    {
        if (PlayAutomatically && DefaultClip.Length > 0)
            Play(DefaultClip);
    }

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        if (dt <= 0f)
            return;
        bool any = false;
        foreach (var s in States())
        {
            if (!s.IsPlaying)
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
            s.Time += dt * s.Speed;
            if (s.Clip.WrapMode == ClipWrap.Once && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f))
                s.StopAfterApply = true;
            any = true;
        }
        if (any)
            Apply();
    }

    private ClipState? Find(string name)
    {
        var state = this[name];
        if (state == null)
            Log.Error($"\"{Name}\" (ClipAnimation) has no clip \"{name}\".");
        return state;
    }

    private ClipState[] States() => _states ??= Build();

    /// <summary>Writes the weighted pose of every playing clip; properties no clip plays are left alone.</summary>
    private void Apply()
    {
        var states = States();
        foreach (var b in _bindings)
        {
            b.Sum = Vector3.Zero;
            b.Turn = default;
            b.Weight = 0f;
        }
        foreach (var s in states)
        {
            if (!s.IsPlaying || s.Weight <= 0f)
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

    private ClipState[] Build()
    {
        var bindings = new List<Binding>();
        var states = new ClipState[Clips.Count];
        for (int c = 0; c < Clips.Count; c++)
        {
            var clip = Clips[c];
            var state = new ClipState(clip) { Bindings = new int[clip.Tracks.Count] };
            for (int i = 0; i < clip.Tracks.Count; i++)
            {
                var track = clip.Tracks[i];
                var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
                if (target == null)
                {
                    Log.Error($"\"{Name}\" (ClipAnimation): clip \"{clip.Name}\" animates \"{track.Path}\", which is not below the object; that track is left out.");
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
