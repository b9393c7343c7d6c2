using Nightlens.Adventure.Player;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Monsters;

/// <summary>
/// Plays the tells of being hunted from <see cref="Hunted"/> (one in a chapter with hunters; it settles the signal
/// each frame): a sting when a hunter starts following the player, a heartbeat that comes in and quickens as
/// the dread rises and slows as it falls, and, where the player asked for captions (or turned the flashing down,
/// so the camera's static says less), a caption when a hunter starts following and when it has lost the player.
/// The camera's static is driven from the same signal by <see cref="GlitchWhenNear"/>.
/// </summary>
public sealed class HuntedCues : Behaviour
{
    public const string TranslationFile = "Fairness";
    public const string HeardEnglish = "Something has heard you";
    public const string LostEnglish = "It has lost you";
    public const int HeardLine = 19, LostLine = 20;
    public const float CaptionSeconds = 3f;

    public AudioSource? heart;
    public AudioClip? heartbeat;
    public AudioSource? stingSource;
    public AudioClip? sting;
    /// <summary>Beats a minute at the first hint of dread and at its height.</summary>
    public float calmRate = 64f;
    public float panicRate = 150f;
    /// <summary>Dread below which the heart is not heard.</summary>
    public float heardFrom = 0.12f;
    public float heartVolume = 0.9f;

    private readonly GuiStyle _style = new() { Alignment = TextAnchor.MiddleCenter, WordWrap = true, Padding = 0f, TextColor = new Color(0.82f, 0.95f, 0.8f, 0.95f) };
    private readonly GuiStyle _shadow = new() { Alignment = TextAnchor.MiddleCenter, WordWrap = true, Padding = 0f, TextColor = new Color(0f, 0f, 0f, 0.8f) };
    private int _starts, _losses;
    private float _phase = 1f;
    private string _caption = "";
    private double _captionUntil;
    private string? _heard, _lost;
    private int _captionLanguage = -1;

    /// <summary>Beats played so far, and the caption now shown (empty for none).</summary>
    public int Beats { get; private set; }
    public string Caption => _caption;
    public int Stings { get; private set; }

    protected override void OnCreate() => World.Scenes.Loaded += OnLoaded;

    protected override void OnDestroy() => World.Scenes.Loaded -= OnLoaded;

    private void OnLoaded(string scene) => Hunted.For(World).Reset();

    protected override void OnStart()
    {
        var hunted = Hunted.For(World);
        _starts = hunted.Starts;
        _losses = hunted.Losses;
    }

    protected override void OnLateUpdate()
    {
        var hunted = Hunted.For(World);
        float dt = World.Clock.DeltaTime;
        hunted.Settle(dt);
        if (hunted.Starts != _starts)
        {
            _starts = hunted.Starts;
            Stings++;
            if (stingSource != null && sting != null)
                stingSource.PlayOneShot(sting, 0.6f + 0.4f * hunted.Nearness);
            Say(true);
        }
        if (hunted.Losses != _losses)
        {
            _losses = hunted.Losses;
            Say(false);
        }
        if (_caption.Length > 0 && World.Clock.Time >= _captionUntil)
            _caption = "";
        Beat(hunted.Level, dt);
    }

    private void Beat(float level, float dt)
    {
        if (dt <= 0f || level < heardFrom || heart == null || heartbeat == null)
        {
            // Ready to beat as soon as the dread comes back.
            _phase = 1f;
            return;
        }
        float t = Math.Clamp((level - heardFrom) / (1f - heardFrom), 0f, 1f);
        _phase += dt * (calmRate + (panicRate - calmRate) * t) / 60f;
        if (_phase < 1f)
            return;
        _phase -= MathF.Floor(_phase);
        heart.PlayOneShot(heartbeat, heartVolume * (0.3f + 0.7f * t));
        Beats++;
    }

    /// <summary>Captions are shown when the player turned flashing down: the static then says little.</summary>
    public bool CaptionsWanted => FlashSafety.For(World).ReduceFlashing;

    private void Say(bool heard)
    {
        if (!CaptionsWanted)
            return;
        int language = World.Prefs.GetInt(Campaign.PrefKeys.Language);
        if (language != _captionLanguage)
        {
            _captionLanguage = language;
            _heard = Words(HeardLine, HeardEnglish, language);
            _lost = Words(LostLine, LostEnglish, language);
        }
        _caption = heard ? _heard! : _lost!;
        _captionUntil = World.Clock.Time + CaptionSeconds;
    }

    private string Words(int line, string english, int language)
    {
        if (language < 1)
            return "[" + english + "]";
        var text = new Translator(World).Translate(line, TranslationFile);
        return "[" + (string.IsNullOrEmpty(text) ? english : text) + "]";
    }

    protected override void OnGui()
    {
        if (_caption.Length == 0 || World.FindWithTag(AdventurePlayer.PlayerTag) == null)
            return;
        var gui = World.Gui;
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        int size = Math.Max(12, h / 28);
        _style.FontSize = size;
        _shadow.FontSize = size;
        var area = new Rect(w / 6, (int)(h * 0.64f), w - 2 * (w / 6), size * 2);
        gui.Label(area.Offset(1, 1), _caption, _shadow);
        gui.Label(area, _caption, _style);
    }
}
