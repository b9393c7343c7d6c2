using System.Globalization;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Game.CameraEffects;
using Nightlens.Game.Monsters;

namespace Nightlens.Game.Player;

/// <summary>
/// The camera's battery, on the player beside <see cref="playerFPS"/>: it runs down while the night vision is on (a
/// full one lasts <see cref="seconds"/>, times <see cref="drainBy"/>'s number: 0 does not drain), and batteries taken
/// in the chapters are carried as spares, one going in by itself when the last runs flat. Low, the picture dims
/// and flickers (the night-vision effect's own gain; reduce flashing leaves only the dimming); flat with no spare,
/// the night vision goes off and will not come on until a battery is taken. The frame shows the charge and the
/// spares at its lower right while the night vision is on, and for a moment after a battery goes in, dies or is
/// refused. Every chapter starts with a full battery and no spare.
/// </summary>
public sealed class CameraBattery : Behaviour
{
    /// <summary>Where the icon goes, in the frame picture's 640 × 360 (see <see cref="CameraGlitch.OverlayRect"/>); the HUD's plan places it in the chapters.</summary>
    public static Rect IconArea => Guidance.HudPlan.BatteryArt;
    public const float ShowSeconds = 3f;

    /// <summary>Seconds of night vision a full battery gives at a factor of 1.</summary>
    public float seconds = 240f;
    /// <summary>The difficulty number (content/difficulty.yaml) that scales how fast it runs down; empty for 1.</summary>
    public string drainBy = "";
    /// <summary>Below this share of a charge the picture dims and flickers.</summary>
    public float low = 0.2f;
    public Texture? icon;
    public Texture? fill;
    /// <summary>Played when a spare goes in, and when a switch-on is refused for a flat battery.</summary>
    public AudioClip? changeSound;
    public AudioClip? flatSound;

    private readonly Engine.Gui.GuiStyle _count = new() { Alignment = TextAnchor.MiddleRight, Padding = 0f, TextColor = new Color(0.85f, 0.97f, 0.82f, 0.9f) };
    // Its own numbers, so a failing battery does not change what the world's random draws give the creatures.
    private readonly RandomSource _flicker = new(29);
    private NightVisionEffect? _effect;
    private float _baseGain = float.NaN;
    private float _writtenGain = float.NaN;
    private double _showUntil = double.NegativeInfinity;
    private float _dip;
    private float _nextDip;
    private string _countText = "";
    private int _countShown = -1;

    /// <summary>The battery in the camera, 0 (flat) to 1 (full).</summary>
    public float Charge { get; private set; } = 1f;

    /// <summary>Batteries carried.</summary>
    public int Spares { get; private set; }

    /// <summary>The night vision may be switched on.</summary>
    public bool CanSwitchOn => Charge > 0f;

    /// <summary>The picture's brightness this frame from the battery (1: as it should be).</summary>
    public float Brightness { get; private set; } = 1f;

    protected override void OnCreate() => World.Scenes.Loaded += OnLoaded;

    protected override void OnDestroy() => World.Scenes.Loaded -= OnLoaded;

    // A chapter (or a chapter started again) begins with a full battery and nothing carried.
    private void OnLoaded(string scene)
    {
        Charge = 1f;
        Spares = 0;
        _showUntil = double.NegativeInfinity;
    }

    /// <summary>A battery taken in the chapter: straight into a flat camera, else carried.</summary>
    public void Take()
    {
        if (Charge <= 0f)
            Charge = 1f;
        else
            Spares++;
        Show();
    }

    /// <summary>A switch-on refused: the flat battery is shown, with its sound.</summary>
    public void Refuse()
    {
        Show();
        PlayOn(flatSound);
    }

    private void Show() => _showUntil = World.Clock.Time + ShowSeconds;

    protected override void OnUpdate()
    {
        var glitch = NightVision.Find(World);
        bool on = glitch != null && glitch.Enabled;
        float dt = World.Clock.DeltaTime;
        if (on && dt > 0f)
        {
            float rate = Difficulty.DifficultyNumbers.Now(World, drainBy) / Math.Max(1f, seconds);
            Charge = Math.Max(0f, Charge - rate * dt);
            if (Charge <= 0f)
                RunFlat();
        }
        Brightness = on ? Picture(dt) : 1f;
    }

    // The last of the charge: a spare goes in if there is one, else the night vision goes off.
    private void RunFlat()
    {
        Show();
        if (Spares > 0)
        {
            Spares--;
            Charge = 1f;
            PlayOn(changeSound);
            return;
        }
        var fps = GetComponent<playerFPS>();
        if (fps != null)
            fps.NightVisionOff();
        else if (NightVision.Find(World) is { } glitch)
            glitch.Enabled = false;
    }

    // Low: dimmer as it runs down, with short dips now and then (not while flashing is reduced).
    private float Picture(float dt)
    {
        if (Charge >= low || low <= 0f)
            return 1f;
        float share = Charge / low;
        float dim = 0.5f + 0.5f * share;
        if (FlashSafety.For(World).ReduceFlashing)
            return dim;
        if (_dip > 0f)
        {
            _dip -= dt;
            return dim * 0.35f;
        }
        _nextDip -= dt;
        if (_nextDip <= 0f)
        {
            _dip = _flicker.Range(0.06f, 0.14f);
            // The flatter it is, the more often it fails.
            _nextDip = _flicker.Range(0.3f, 1.2f) + 1.5f * share;
        }
        return dim;
    }

    // The picture's dimming is the night-vision effect's own gain, on top of what else sets it (its exposure, say):
    // a gain written by someone else since the last frame becomes the one to dim.
    protected override void OnLateUpdate()
    {
        var glitch = NightVision.Find(World);
        if (glitch == null)
            return;
        if (!IsAlive(_effect))
            _effect = glitch.GetComponent<NightVisionEffect>();
        if (_effect == null)
            return;
        if (float.IsNaN(_baseGain) || _effect.Gain != _writtenGain)
            _baseGain = _effect.Gain;
        _writtenGain = _baseGain * Brightness;
        _effect.Gain = _writtenGain;
    }

    private void PlayOn(AudioClip? clip)
    {
        if (clip == null)
            return;
        var source = Transform.Find(playerFPS.CameraPath)?.GameObject.GetComponent<AudioSource>();
        source?.PlayOneShot(clip);
    }

    protected override void OnGui()
    {
        var glitch = NightVision.Find(World);
        bool on = glitch != null && glitch.Enabled;
        if (!on && World.Clock.Time >= _showUntil)
            return;
        if (World.Clock.TimeScale <= 0f && !on)
            return;
        var gui = World.Gui;
        var frame = CameraGlitch.OverlayRect(gui.ScreenWidth, gui.ScreenHeight);
        float sx = frame.Width / 640f, sy = frame.Height / 360f;
        var box = Guidance.HudLayout.Of(World)?.Battery ?? new Rect(frame.X + IconArea.X * sx, frame.Y + IconArea.Y * sy, IconArea.Width * sx, IconArea.Height * sy);
        // Inside the outline: 3 of 37 across for the nub, a pixel and a half of wall.
        float wall = 2.5f * sx;
        var inside = new Rect(box.X + wall, box.Y + 2.5f * sy, (box.Width - 3f * sx - 2f * wall) * Math.Clamp(Charge, 0f, 1f), box.Height - 5f * sy);
        bool blinkOff = Charge < 0.05f && !FlashSafety.For(World).ReduceFlashing && (int)(World.Clock.Time * 2.0) % 2 == 1;
        gui.Color = new Color(0.85f, 0.97f, 0.82f, 0.85f);
        gui.DrawTexture(box, icon);
        if (inside.Width > 0.5f && !blinkOff)
        {
            gui.Color = Charge > 0.5f ? new Color(0.6f, 1f, 0.55f, 0.9f) : Charge > low ? new Color(1f, 0.78f, 0.3f, 0.9f) : new Color(1f, 0.32f, 0.22f, 0.95f);
            gui.DrawTexture(inside, fill);
        }
        if (Spares > 0)
        {
            if (_countShown != Spares)
            {
                _countShown = Spares;
                _countText = string.Create(CultureInfo.InvariantCulture, $"+{Spares}");
            }
            _count.FontSize = Math.Max(11, (int)(13 * sy));
            gui.Color = Color.White;
            gui.Label(new Rect(box.X - 44f * sx, box.Y - 2f * sy, 40f * sx, box.Height + 4f * sy), _countText, _count);
        }
    }
}
