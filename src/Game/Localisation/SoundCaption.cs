using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Localisation;

/// <summary>
/// Marks a sound that matters for the "Sound captions" option: each time its source starts a sound loud enough
/// to be heard (only <see cref="clip"/>, when set), its caption shows for <see cref="seconds"/>; a looping sound
/// keeps it up while it is heard.
/// The caption is line <see cref="line"/> of the translation file <see cref="fileName"/> ("Sound"; <see cref="text"/>
/// in English), with the side it comes from when the source is positional.
/// </summary>
public sealed class SoundCaption : Behaviour
{
    /// <summary>Below this a sound goes without a caption (about -30 dB).</summary>
    public const float Threshold = 0.03f;

    public AudioSource? source;
    /// <summary>Only this clip's starts are captioned (a door's source plays its opening and its shutting).</summary>
    public AudioClip? clip;
    public int line;
    public string text = "";
    public string fileName = SoundCaptions.FileName;
    public float seconds = 3f;

    private int _starts = -1;
    private readonly string?[] _composed = new string?[5];
    private int _language = -1;

    /// <summary>Where the sound was when last looked at.</summary>
    public CaptionSide Side { get; private set; }

    private AudioSource? Source => source != null && IsAlive(source) ? source : GetComponent<AudioSource>();

    protected override void OnUpdate()
    {
        var captions = SoundCaptions.For(World);
        var s = Source;
        if (s == null)
            return;
        bool started = _starts >= 0 && s.Starts != _starts && Matches(s);
        _starts = s.Starts;
        if (!captions.Show)
            return;
        double now = World.Clock.Time;
        float heard = World.Audio.Heard(World, s);
        bool loud = heard >= Threshold || started && World.Audio.VolumeOf(s) * Reach(s) >= Threshold;
        if (!loud)
            return;
        Side = s.SpatialBlend > 0f ? SoundCaptions.SideOf(World.Audio.Relative(World, s.Transform.Position)) : CaptionSide.None;
        if (started)
            captions.Keep(this, now, now + Math.Max(0.5f, seconds));
        else if (s.IsPlaying && s.Loop)
            captions.Keep(this, now, now + 1.0);
    }

    private bool Matches(AudioSource s) =>
        clip == null || s.OneShots.Count > 0 && s.OneShots[^1].Clip == clip || s.Clip == clip && s.IsPlaying && s.Time < 0.25f;

    // How much of a one-shot reaches the listener from where the source is.
    private float Reach(AudioSource s)
    {
        if (s.SpatialBlend <= 0f)
            return 1f;
        float d = World.Audio.Relative(World, s.Transform.Position).Length();
        return 1f - s.SpatialBlend + s.SpatialBlend * AudioMath.DistanceGain(s.Rolloff, s.MinDistance, s.MaxDistance, d);
    }

    /// <summary>The caption as shown: "[Breathing, behind you]", or "[Music]" for a sound with no side.</summary>
    public string Caption()
    {
        int language = World.Prefs.GetInt(Campaign.PrefKeys.Language);
        if (language != _language)
        {
            Array.Clear(_composed);
            _language = language;
        }
        int i = (int)Side;
        if (_composed[i] is { } known)
            return known;
        var words = SoundCaptions.Translated(World, line, text, fileName);
        var captions = SoundCaptions.For(World);
        return _composed[i] = Side == CaptionSide.None ? $"[{words}]" : $"[{words}, {captions.Side(World, Side)}]";
    }
}
