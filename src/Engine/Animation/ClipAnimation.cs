using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Animation;

/// <summary>
/// Plays named clips of keyframed local transforms on its object and the children the tracks name.
/// Clips advance in the frame callbacks (game time), so after-frame callbacks see the animated pose and
/// may override it. Playing a clip at once stops the others; a cross-fade blends into it over a time.
/// A play-once clip stops at its end and leaves its last pose. Each clip has a named state
/// (<c>animation["walk"]</c>) whose time can be read and set.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    private readonly ClipMixer _mixer;
    private List<AnimationClip> _clips = [];
    private SkinnedModel? _model;

    public ClipAnimation() => _mixer = new ClipMixer(this, () => ClipMixer.Combine(_model, _clips));

    public List<AnimationClip> Clips
    {
        get => _clips;
        set
        {
            _clips = value ?? [];
            _mixer.Invalidate();
        }
    }

    /// <summary>A generated character whose clips this plays (its tracks name the bones below this object); own clips of the same name win.</summary>
    public SkinnedModel? Model
    {
        get => _model;
        set
        {
            _model = value;
            if (value != null && DefaultClip.Length == 0)
                DefaultClip = value.DefaultClip;
            _mixer.Invalidate();
        }
    }

    /// <summary>The clip played when the component is enabled, with <see cref="PlayAutomatically"/>.</summary>
    public string DefaultClip { get; set; } = "";

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The default clip, or null when there is none.</summary>
    public AnimationClip? Clip => this[DefaultClip]?.Clip;

    /// <summary>Adds a clip (replacing one of the same name) after the component has been set up.</summary>
    public void AddClip(AnimationClip clip)
    {
        _clips.RemoveAll(c => c.Name == clip.Name);
        _clips.Add(clip);
        _mixer.Invalidate();
    }

    /// <summary>The playback of a clip by name, or null when there is no such clip.</summary>
    public ClipState? this[string name] => _mixer[name];

    public bool IsPlaying(string name) => this[name]?.IsPlaying ?? false;

    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _mixer.States)
            {
                if (s.IsPlaying) return true;
            }
            return false;
        }
    }

    /// <summary>Starts a clip from its beginning at full weight and stops every other; its first pose shows at once.</summary>
    public bool Play(string name)
    {
        var state = _mixer.Find(name);
        if (state == null)
            return false;
        _mixer.Play(state);
        return true;
    }

    /// <summary>Blends into a clip over <paramref name="fadeLength"/> seconds while the others fade away; a clip already playing keeps its time.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = _mixer.Find(name);
        if (state == null)
            return false;
        _mixer.CrossFade(state, fadeLength);
        return true;
    }

    public void Stop() => _mixer.StopAll();

    public void Stop(string name) => this[name]?.Halt();

    protected override void OnEnable()
    {
        if (PlayAutomatically && DefaultClip.Length > 0)
            Play(DefaultClip);
    }

    protected override void OnUpdate() => _mixer.Advance(World.Clock.DeltaTime);
}
