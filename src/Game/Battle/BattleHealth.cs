using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Battle;

/// <summary>
/// A fighter's health and stamina, shown as the widths of two bar fills: every frame the fill of
/// <see cref="bar"/> is scaled along x to health ÷ its starting value, and that of <see cref="staminaBar"/>
/// (optional) to stamina ÷ its starting value. Other components change <see cref="health"/> and
/// <see cref="stamina"/> directly; health is never clamped here, stamina below 0 is set back to 0 while a
/// stamina bar is shown. A starting value of 0 shows an empty bar rather than dividing by it. With
/// <see cref="scaledBy"/> the starting health is scaled by that difficulty number, at once and again whenever
/// the difficulty changes (the health kept as a share of the whole); thresholds written for the designed health
/// are read through <see cref="Below"/>.
/// </summary>
public sealed class BattleHealth : Behaviour
{
    public int health = 300;
    public float stamina = 100f;
    public float maxStamina = 100f;
    /// <summary>The fill of the health bar; required.</summary>
    public UIRect? bar;
    /// <summary>The fill of the stamina bar; optional.</summary>
    public UIRect? staminaBar;
    /// <summary>The difficulty number (content/difficulty.yaml) that scales the health; empty for none.</summary>
    public string scaledBy = "";

    private readonly RequiredReferences _required = new();
    private int _designed;

    /// <summary>The starting value of <see cref="health"/>.</summary>
    public int maxHealth { get; private set; }

    /// <summary>The health fraction last shown.</summary>
    public float barWidth { get; private set; }

    /// <summary>The stamina fraction last shown.</summary>
    public float staminaBarWidth { get; private set; }

    /// <summary>The difficulty's factor on the designed health now in force (1 unscaled).</summary>
    public float Scale { get; private set; } = 1f;

    protected override void OnCreate()
    {
        maxHealth = health;
        _designed = health;
        maxStamina = stamina;
        barWidth = 1f;
    }

    protected override void OnStart() => Rescale();

    /// <summary>A health written for the designed whole (a stage's threshold, say), at the difficulty in force.</summary>
    public int Threshold(int designed) => Scale == 1f ? designed : (int)MathF.Round(designed * Scale, MidpointRounding.AwayFromZero);

    /// <summary>The health is below <paramref name="designed"/>, scaled as the whole is.</summary>
    public bool Below(int designed) => health < Threshold(designed);

    // The whole follows the difficulty; the health keeps its share of it, so a change mid-fight neither heals nor hurts.
    private void Rescale()
    {
        if (string.IsNullOrEmpty(scaledBy))
            return;
        float f = Difficulty.DifficultyNumbers.Now(World, scaledBy);
        if (f == Scale)
            return;
        int whole = Math.Max(1, (int)MathF.Round(_designed * f, MidpointRounding.AwayFromZero));
        health = maxHealth != 0 ? (int)MathF.Round(health * (whole / (float)maxHealth), MidpointRounding.AwayFromZero) : whole;
        maxHealth = whole;
        Scale = f;
    }

    protected override void OnUpdate()
    {
        Rescale();
        barWidth = Fraction(health, maxHealth);
        if (bar != null)
        {
            _required.Present();
            bar.Transform.LocalScale = new Vector3(barWidth < 0f ? 0f : barWidth, 1f, 1f);
        }
        else
        {
            _required.Missing(this, nameof(bar), consequence: "no health bar is shown");
        }
        if (staminaBar != null)
        {
            staminaBarWidth = Fraction(stamina, maxStamina);
            if (staminaBarWidth < 0f)
            {
                staminaBar.Transform.LocalScale = new Vector3(0f, 1f, 1f);
                stamina = 0f;
            }
            else
            {
                staminaBar.Transform.LocalScale = new Vector3(staminaBarWidth, 1f, 1f);
            }
        }
    }

    // A full value of 0 (or one that is not a number) has no fraction: the bar shows empty, never NaN or infinity.
    private static float Fraction(float value, float full)
    {
        if (full == 0f || !float.IsFinite(full) || !float.IsFinite(value))
            return 0f;
        return value / full;
    }
}
