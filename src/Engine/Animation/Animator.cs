using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Animation;

/// <summary>
/// The animation controller of a character: one layer of named clips, of which one is current. A
/// cross-fade makes a clip current and blends into it over a time while the layer's other clips fade
/// away; playing at once starts it from its beginning and stops the others. A clip is playing while it
/// is current, unless it plays once and has reached its end (it then holds its last pose), and while it
/// still fades out. Clips advance in the frame callbacks (game time), so after-frame callbacks see the
/// pose and may override it (a head turned toward the player).
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly ClipMixer _mixer;
    private List<AnimationClip> _clips = [];
    private SkinnedModel? _model;
    private ClipState? _current;

    public Animator() => _mixer = new ClipMixer(this, () => ClipMixer.Combine(_model, _clips)) { HoldFinished = true };

    /// <summary>A generated character whose clips this plays (its tracks name the bones below this object); own clips of the same name win.</summary>
    public SkinnedModel? Model
    {
        get => _model;
        set
        {
            _model = value;
            _current = null;
            _mixer.Invalidate();
        }
    }

    public List<AnimationClip> Clips
    {
        get => _clips;
        set
        {
            _clips = value ?? [];
            _current = null;
            _mixer.Invalidate();
        }
    }

    /// <summary>The clip played when the component is first enabled; empty takes the model's.</summary>
    public string DefaultClip { get; set; } = "";

    /// <summary>The state of a clip by name (time, weight, speed), or null when there is no such clip.</summary>
    public ClipState? this[string name] => _mixer[name];

    /// <summary>The name of the clip last played or cross-faded to; empty before any.</summary>
    public string CurrentClip => _current?.Name ?? "";

    /// <summary>Seconds the current clip has played since it started (a finished play-once clip stays at its length).</summary>
    public float CurrentClipTime => _current?.Time ?? 0f;

    public bool IsPlaying(string name) => _mixer[name]?.IsPlaying ?? false;

    /// <summary>Starts a clip at once from its beginning at full weight; every other clip of the layer stops.</summary>
    public bool Play(string name)
    {
        var state = _mixer.Find(name);
        if (state == null)
            return false;
        _current = state;
        _mixer.Play(state);
        return true;
    }

    /// <summary>
    /// Makes a clip current, blending into it over <paramref name="blendTime"/> seconds (0 plays it at once).
    /// A clip still playing keeps its time; one that is stopped or has finished starts from its beginning.
    /// </summary>
    public bool CrossFade(string name, float blendTime)
    {
        var state = _mixer.Find(name);
        if (state == null)
            return false;
        _current = state;
        _mixer.CrossFade(state, blendTime);
        return true;
    }

    /// <summary>Stops every clip; the pose stays as it was last written.</summary>
    public void Stop()
    {
        _mixer.StopAll();
        _current = null;
    }

    protected override void OnEnable()
    {
        if (_current != null)
            return;
        var first = DefaultClip.Length > 0 ? DefaultClip : _model?.DefaultClip ?? "";
        if (first.Length > 0)
            Play(first);
    }

    protected override void OnUpdate() => _mixer.Advance(World.Clock.DeltaTime);
}
