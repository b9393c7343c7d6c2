using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Battle;

/// <summary>
/// Says whether the fighter's defence worked, in a word under the middle of the screen and a sound: a block that
/// held ("Blocked"), one that broke under a blow stronger than the stamina left ("Guard broken"), and a roll that
/// took the fighter out of a blow's way ("Dodged": a blow that did not reach a fighter who is rolling, or rolled
/// a moment ago, from within its reach). Words come from the translation file "Fairness".
/// </summary>
public sealed class BattleFeedback : Behaviour
{
    public const string TranslationFile = "Fairness";
    public const float ShowSeconds = 0.9f;
    /// <summary>A miss this soon after a roll counts as dodged.</summary>
    public const float RolledWithin = 1f;
    /// <summary>A miss counts as dodged only when the roll began within this much more than the blow's reach.</summary>
    public const float NearMiss = 0.75f;

    public enum Word { None, Blocked, GuardBroken, Dodged }

    private static readonly string[] English = ["", "Blocked", "Guard broken", "Dodged"];
    private static readonly int[] Lines = [0, 22, 23, 24];
    private static readonly Color[] Colors = [Color.White, new(0.75f, 0.95f, 1f), new(1f, 0.55f, 0.35f), new(0.8f, 1f, 0.7f)];

    public PlayerBattleMechanics? fighter;
    public BossMechanics? boss;
    public AudioSource? source;
    public AudioClip? brokenSound;
    public AudioClip? dodgeSound;

    private readonly GuiStyle _style = new() { Alignment = TextAnchor.MiddleCenter, Padding = 0f, Bold = true };
    private readonly GuiStyle _shadow = new() { Alignment = TextAnchor.MiddleCenter, Padding = 0f, Bold = true, TextColor = new Color(0f, 0f, 0f, 0.8f) };
    private readonly string?[] _words = new string?[English.Length];
    private int _language = -1;
    private Action<bool>? _onGuard;
    private Action<BossMove, bool>? _onBlow;
    private Word _shown;
    private double _until;

    /// <summary>The word on screen now.</summary>
    public Word Shown => World.Clock.Time < _until ? _shown : Word.None;

    /// <summary>How often each word was said.</summary>
    public int Blocks { get; private set; }
    public int Breaks { get; private set; }
    public int Dodges { get; private set; }

    protected override void OnEnable()
    {
        _onGuard ??= OnGuard;
        _onBlow ??= OnBlow;
        if (fighter != null)
            fighter.Guarded += _onGuard;
        if (boss != null)
            boss.BlowStruck += _onBlow;
    }

    protected override void OnDisable()
    {
        if (fighter != null && _onGuard != null)
            fighter.Guarded -= _onGuard;
        if (boss != null && _onBlow != null)
            boss.BlowStruck -= _onBlow;
    }

    private void OnGuard(bool held)
    {
        if (held)
        {
            Blocks++;
            Say(Word.Blocked, null);
        }
        else
        {
            Breaks++;
            Say(Word.GuardBroken, brokenSound);
        }
    }

    private void OnBlow(BossMove move, bool landed)
    {
        if (landed || fighter == null || boss == null)
            return;
        bool rolled = fighter.isRolling || World.Clock.Time - fighter.LastRolled <= RolledWithin;
        float from = System.Numerics.Vector3.Distance(fighter.RolledFrom, boss.Transform.Position);
        if (rolled && from <= move.hitDistance + NearMiss)
        {
            Dodges++;
            Say(Word.Dodged, dodgeSound);
        }
    }

    private void Say(Word word, AudioClip? sound)
    {
        _shown = word;
        _until = World.Clock.Time + ShowSeconds;
        if (source != null && sound != null)
            source.PlayOneShot(sound);
    }

    protected override void OnGui()
    {
        var word = Shown;
        if (word == Word.None)
            return;
        var gui = World.Gui;
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        int size = Math.Max(14, h / 22);
        _style.FontSize = size;
        _shadow.FontSize = size;
        _style.TextColor = Colors[(int)word];
        // Rises a little and fades as it goes.
        float left = (float)(_until - World.Clock.Time) / ShowSeconds;
        gui.Color = new Color(1f, 1f, 1f, Math.Clamp(left * 2f, 0f, 1f));
        var area = new Rect(w / 4, (int)(h * 0.58f - (1f - left) * h * 0.04f), w / 2, size * 2);
        string text = Text(word);
        gui.Label(area.Offset(2, 2), text, _shadow);
        gui.Label(area, text, _style);
    }

    private string Text(Word word)
    {
        int language = World.Prefs.GetInt(Campaign.PrefKeys.Language);
        if (language != _language)
        {
            Array.Clear(_words);
            _language = language;
        }
        int i = (int)word;
        if (_words[i] != null)
            return _words[i]!;
        return _words[i] = new Guidance.GuidanceText(English[i], Lines[i], TranslationFile).In(World);
    }
}
