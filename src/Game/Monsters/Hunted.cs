using Nightlens.Engine.Core;

namespace Nightlens.Game.Monsters;

/// <summary>
/// What the hunters are doing to the player, one per world: whether one follows the player, how near the nearest
/// follower is, and the dread that comes of it. Hunters <see cref="Report"/> every frame; <see cref="Settle"/>
/// (once a frame, after them) turns the reports into the signal the tells are played from. Following starts when
/// a hunter goes for the player and ends when it has not for <see cref="LoseSeconds"/> (a step and a pause do not
/// make it flicker); a start counts (a sting) once the follower is within <see cref="DreadRange"/>, and a loss
/// only after a start that counted. <see cref="Level"/> rises quickly with nearness while followed and falls
/// slowly once the hunter has lost the player.
/// </summary>
public sealed class Hunted
{
    /// <summary>A hunter that has not gone for the player this long has lost them.</summary>
    public const float LoseSeconds = 0.75f;
    /// <summary>Seconds for the level to go most of the way up, and down.</summary>
    public const float RiseSeconds = 0.35f, FallSeconds = 2.5f;
    /// <summary>How near a follower must be to bring dread (a hunter may hear much farther), and the share it brings at that edge; contact brings all of it.</summary>
    public const float DreadRange = 24f, EdgeShare = 0.15f;

    private bool _followedThisFrame;
    private float _nearest = float.PositiveInfinity;
    private float _watching = float.PositiveInfinity;
    private float _sinceFollowed = float.PositiveInfinity;
    private bool _counted;

    public static Hunted For(World world) => world.Service<Hunted>();

    /// <summary>A hunter follows the player.</summary>
    public bool Following { get; private set; }

    /// <summary>0 (the follower <see cref="DreadRange"/> away or farther, or none follows) to 1 (upon the player).</summary>
    public float Nearness { get; private set; }

    /// <summary>The nearest hunter's distance, following or not, in the last settled frame.</summary>
    public float Distance { get; private set; } = float.PositiveInfinity;

    /// <summary>The dread, 0..1, smoothed.</summary>
    public float Level { get; private set; }

    /// <summary>Times a hunter started following near enough to count (each a sting), and times it lost the player after.</summary>
    public int Starts { get; private set; }
    public int Losses { get; private set; }

    /// <summary>This frame a hunter <paramref name="following"/> the player or not, <paramref name="distance"/> away.</summary>
    public void Report(bool following, float distance)
    {
        if (!float.IsFinite(distance))
            return;
        _watching = Math.Min(_watching, distance);
        if (!following)
            return;
        _followedThisFrame = true;
        _nearest = Math.Min(_nearest, distance);
    }

    /// <summary>Once a frame, after the reports: the signal for this frame, and the reports start again.</summary>
    public void Settle(float seconds)
    {
        if (!(seconds >= 0f))
            seconds = 0f;
        Distance = _watching;
        if (_followedThisFrame)
        {
            _sinceFollowed = 0f;
            Nearness = Math.Clamp(1f - _nearest / DreadRange, 0f, 1f);
        }
        else
        {
            _sinceFollowed += seconds;
        }
        Following = _sinceFollowed < LoseSeconds;
        if (!Following)
        {
            Nearness = 0f;
            if (_counted)
                Losses++;
            _counted = false;
        }
        else if (!_counted && Nearness > 0f)
        {
            Starts++;
            _counted = true;
        }
        float target = Following ? EdgeShare + (1f - EdgeShare) * Nearness : 0f;
        if (Following && Nearness <= 0f)
            target = 0f;
        float span = target > Level ? RiseSeconds : FallSeconds;
        if (seconds > 0f)
            Level += (target - Level) * (1f - MathF.Exp(-seconds / span));
        _followedThisFrame = false;
        _nearest = float.PositiveInfinity;
        _watching = float.PositiveInfinity;
    }

    /// <summary>Back to calm: a new chapter, or a catch that was let go.</summary>
    public void Reset()
    {
        Following = false;
        Nearness = 0f;
        Level = 0f;
        _counted = false;
        _sinceFollowed = float.PositiveInfinity;
        _followedThisFrame = false;
        _nearest = float.PositiveInfinity;
        _watching = float.PositiveInfinity;
    }
}
