using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Monsters;

/// <summary>
/// Plays the tells of being hunted from <see cref="Hunted"/> (one in a chapter with hunters; it settles the signal
/// each frame): a sting when a hunter starts following the player, and the dread of being followed, rising with
/// nearness and falling once the player is lost, both through the player's <see cref="Tension"/> (whose layer
/// plays the heartbeat and the stings); and, with sound captions on (or the flashing turned down, so the
/// camera's static says less), a caption when a hunter starts following and when it has lost the player. The
/// camera's static is driven from the same signal by <see cref="GlitchWhenNear"/>.
/// </summary>
public sealed class HuntedCues : Behaviour
{
    public const string TranslationFile = "Fairness";
    public const string HeardEnglish = "Something has heard you";
    public const string LostEnglish = "It has lost you";
    public const int HeardLine = 19, LostLine = 20;
    public const float CaptionSeconds = 3f;

    /// <summary>How strong a sting is at the edge of the dread and upon the player.</summary>
    public float stingFrom = 0.6f;

    private readonly GuiStyle _style = new() { Alignment = TextAnchor.MiddleCenter, WordWrap = true, Padding = 0f, TextColor = new Color(0.82f, 0.95f, 0.8f, 0.95f) };
    private readonly GuiStyle _shadow = new() { Alignment = TextAnchor.MiddleCenter, WordWrap = true, Padding = 0f, TextColor = new Color(0f, 0f, 0f, 0.8f) };
    private int _starts, _losses;
    private string _caption = "";
    private double _captionUntil;
    private string? _heard, _lost;
    private int _captionLanguage = -1;

    /// <summary>The caption now shown (empty for none), and the stings asked for.</summary>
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

    // The dread of the last settled frame goes to the player's tension before its layer settles this frame's claims.
    protected override void OnUpdate() => Tension.For(World).Report(Hunted.For(World).Level);

    protected override void OnLateUpdate()
    {
        var hunted = Hunted.For(World);
        float dt = World.Clock.DeltaTime;
        hunted.Settle(dt);
        if (hunted.Starts != _starts)
        {
            _starts = hunted.Starts;
            Stings++;
            Tension.For(World).Sting(stingFrom + (1f - stingFrom) * hunted.Nearness);
            Say(true);
        }
        if (hunted.Losses != _losses)
        {
            _losses = hunted.Losses;
            Say(false);
        }
        if (_caption.Length > 0 && World.Clock.Time >= _captionUntil)
            _caption = "";
    }

    /// <summary>Captions are shown with sound captions on, and whenever the flashing is turned down: the static then says little.</summary>
    public bool CaptionsWanted => SoundCaptions.For(World).Show || FlashSafety.For(World).ReduceFlashing;

    private void Say(bool heard)
    {
        if (!CaptionsWanted)
            return;
        int language = World.Prefs.GetInt(Campaign.PrefKeys.Language);
        if (language != _captionLanguage)
        {
            _captionLanguage = language;
            _heard = "[" + new Guidance.GuidanceText(HeardEnglish, HeardLine, TranslationFile).In(World) + "]";
            _lost = "[" + new Guidance.GuidanceText(LostEnglish, LostLine, TranslationFile).In(World) + "]";
        }
        _caption = heard ? _heard! : _lost!;
        _captionUntil = World.Clock.Time + CaptionSeconds;
    }


    protected override void OnGui()
    {
        if (_caption.Length == 0 || World.FindWithTag(AdventurePlayer.PlayerTag) == null)
            return;
        var gui = World.Gui;
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        // In the chapters in the captions' column, under the sound captions shown; elsewhere under the middle.
        Rect area;
        int size;
        if (Guidance.HudLayout.Of(World) is { } plan && plan.Captions.Width > 0f)
        {
            size = plan.CaptionFont;
            float below = SoundCaptions.For(World).Lines.Count * size * 1.4f;
            area = new Rect(plan.Captions.X, plan.Captions.Y + below, plan.Captions.Width, size * 2.6f);
            _style.Alignment = _shadow.Alignment = TextAnchor.UpperRight;
        }
        else
        {
            size = Math.Max(12, h / 28);
            area = new Rect(w / 6, (int)(h * 0.64f), w - 2 * (w / 6), size * 2);
            _style.Alignment = _shadow.Alignment = TextAnchor.MiddleCenter;
        }
        _style.FontSize = size;
        _shadow.FontSize = size;
        gui.Label(area.Offset(1, 1), _caption, _shadow);
        gui.Label(area, _caption, _style);
    }
}
