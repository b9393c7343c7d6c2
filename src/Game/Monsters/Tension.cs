using Nightlens.Engine.Core;

namespace Nightlens.Game.Monsters;

/// <summary>
/// The player's dread, 0 (nothing near) to 1 (something is upon you and you are in the open). Whatever hunts
/// says each frame how much dread it brings (<see cref="Report"/>; the strongest claim of the frame counts, so a
/// far creature cannot calm a near one) and anything may ask for a <see cref="Sting"/>, a sudden fright. The
/// level rises quickly and settles slowly; <see cref="TensionLayer"/> turns it into a heartbeat and a low
/// layer under the mix, and plays the stings.
/// </summary>
public sealed class Tension
{
    /// <summary>Seconds for the level to rise most of the way to a higher claim, and to fall back when it eases.</summary>
    public const float RiseSeconds = 0.4f, FallSeconds = 3f;

    private float _claim;
    private float _lastClaim;
    private int _stings;

    public static Tension For(World world) => world.Service<Tension>();

    /// <summary>The smoothed dread, 0..1.</summary>
    public float Level { get; private set; }

    /// <summary>The strongest claim of the last settled frame.</summary>
    public float Target => _lastClaim;

    /// <summary>Stings asked for so far; a layer plays each once.</summary>
    public int Stings => _stings;

    /// <summary>How strong the last sting asked for was, 0..1.</summary>
    public float LastStingStrength { get; private set; }

    /// <summary>This frame, something brings this much dread (0..1; NaN counts as none).</summary>
    public void Report(float level)
    {
        if (level > _claim)
            _claim = Math.Min(1f, level);
    }

    /// <summary>A sudden fright (a creature breaking cover, a door slamming behind): played once, with the music ducked under it.</summary>
    public void Sting(float strength = 1f)
    {
        _stings++;
        LastStingStrength = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 1f;
    }

    /// <summary>Once a frame, after the claims: the level glides toward the strongest, and the claims start again.</summary>
    public void Settle(float seconds)
    {
        _lastClaim = _claim;
        _claim = 0f;
        if (!(seconds > 0f))
            return;
        float span = _lastClaim > Level ? RiseSeconds : FallSeconds;
        Level += (_lastClaim - Level) * (1f - MathF.Exp(-seconds / span));
    }
}
