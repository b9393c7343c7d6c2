using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Battle;

/// <summary>
/// What the boss shows and says besides its moves, beside its <see cref="BossMechanics"/>: each wind-up is heard (a
/// snarl at its start) and seen (its skin and its light burn toward <see cref="windUpColor"/> until the blow), so a
/// block or a roll can be timed; each hit that lands flashes its skin pale and sounds on it, so a blow that counts
/// reads from anywhere. With reduce flashing the hit shows as a softer, slower glow.
/// </summary>
public sealed class KeeperTells : Behaviour
{
    public BossMechanics? boss;
    /// <summary>The light about its head, which burns with the wind-up.</summary>
    public Light? glow;
    public Color windUpColor = new(1f, 0.25f, 0.1f);
    public float windUpLight = 3f;
    public Color hitColor = new(0.9f, 0.85f, 0.75f);
    public float hitSeconds = 0.14f;
    public AudioSource? source;
    public AudioClip? windUpSound;
    public AudioClip? hitSound;

    private SkinnedMeshRenderer? _skin;
    private Color _skinEmission;
    private Color _glowColor;
    private float _glowIntensity;
    private bool _captured;
    private BossAttempt _last;
    private float _windUp;
    private float _hit;
    private Action<int>? _onHit;

    /// <summary>Wind-ups heard so far, and hits shown.</summary>
    public int WindUps { get; private set; }
    public int Hits { get; private set; }

    /// <summary>How far the wind-up's burn has come, 0..1, and the hit's flash, 0..1.</summary>
    public float Burn => _windUp;
    public float Flash => _hit;

    protected override void OnEnable()
    {
        if (boss == null)
            return;
        _onHit ??= OnHit;
        boss.Hit += _onHit;
    }

    protected override void OnDisable()
    {
        if (boss != null && _onHit != null)
            boss.Hit -= _onHit;
    }

    private void OnHit(int cost)
    {
        Hits++;
        _hit = 1f;
        if (source != null && hitSound != null)
            source.PlayOneShot(hitSound);
    }

    protected override void OnUpdate()
    {
        if (boss == null)
            return;
        Capture();
        float dt = World.Clock.DeltaTime;
        var attempt = boss.Attempt;
        if (attempt == BossAttempt.WindingUp && _last != BossAttempt.WindingUp)
        {
            WindUps++;
            if (source != null && windUpSound != null)
                source.PlayOneShot(windUpSound);
        }
        _last = attempt;
        // It burns up through the wind-up and holds until the blow, then dies down.
        if (attempt == BossAttempt.WindingUp)
            _windUp = Math.Min(1f, _windUp + dt / 0.3f);
        else if (attempt != BossAttempt.Striking)
            _windUp = Math.Max(0f, _windUp - dt / 0.25f);
        bool gentle = FlashSafety.For(World).ReduceFlashing;
        if (_hit > 0f)
            _hit = Math.Max(0f, _hit - dt / (gentle ? hitSeconds * 3f : hitSeconds));
        float hitShown = gentle ? _hit * 0.4f : _hit;
        if (_skin != null)
            _skin.Material.Emission = Mix(Mix(_skinEmission, new Color(windUpColor.R * 0.55f, windUpColor.G * 0.55f, windUpColor.B * 0.55f), _windUp), hitColor, hitShown);
        if (glow != null)
        {
            glow.Color = Mix(_glowColor, windUpColor, _windUp);
            glow.Intensity = _glowIntensity + (windUpLight - _glowIntensity) * _windUp;
        }
    }

    // The skin's and the light's own looks, to burn from and come back to.
    private void Capture()
    {
        if (_captured)
            return;
        _captured = true;
        _skin = boss!.mc?.GameObject.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (_skin != null)
        {
            // Its own copy, so nothing else that shares the look burns with it.
            _skin.Material = _skin.Material.Copy();
            _skinEmission = _skin.Material.Emission;
        }
        if (glow != null)
        {
            _glowColor = glow.Color;
            _glowIntensity = glow.Intensity;
        }
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
