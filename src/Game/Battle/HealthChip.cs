using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Battle;

/// <summary>
/// The chip on a health bar: a fill behind the bar's own that stays where the health was for a moment after a
/// loss and then runs down to it, so the share a hit took shows on the bar. On a rect beside the bar's fill
/// (the same anchors), scaled along x like it.
/// </summary>
public sealed class HealthChip : Behaviour
{
    public BattleHealth? health;
    /// <summary>How long the chip holds before it runs down, and how fast it runs (shares of the bar a second).</summary>
    public float holdSeconds = 0.45f;
    public float runPerSecond = 0.8f;

    private float _shown = -1f;
    private float _hold;

    /// <summary>The share of the bar the chip reaches.</summary>
    public float Shown => _shown;

    protected override void OnUpdate()
    {
        if (health == null)
            return;
        float now = Math.Clamp(health.barWidth, 0f, 1f);
        if (_shown < 0f || now >= _shown)
        {
            _shown = now;
            _hold = 0f;
        }
        else if (_hold < holdSeconds)
        {
            _hold += World.Clock.DeltaTime;
        }
        else
        {
            _shown = Math.Max(now, _shown - runPerSecond * World.Clock.DeltaTime);
        }
        Transform.LocalScale = new Vector3(_shown, 1f, 1f);
    }
}
