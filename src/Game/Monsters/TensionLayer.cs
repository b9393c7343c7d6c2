using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Monsters;

/// <summary>
/// Plays the player's <see cref="Tension"/>: a heartbeat that comes in as dread rises and quickens from a
/// resting pulse toward a panicked one, a low layer that swells under the scene, and each sting once on a
/// source that ducks the music. All of it is inside the player's head: flat, and on the game's clock (a paused
/// game's heart stops with it).
/// </summary>
public sealed class TensionLayer : Behaviour
{
    public AudioSource? heart;
    public AudioClip? heartbeat;
    /// <summary>A looping source whose volume follows the dread.</summary>
    public AudioSource? low;
    public AudioSource? stingSource;
    public AudioClip? sting;
    /// <summary>Beats a minute at the first hint of dread and at its height.</summary>
    public float calmRate = 62f;
    public float panicRate = 140f;
    /// <summary>Dread below which the heart is not heard.</summary>
    public float heardFrom = 0.15f;
    public float heartVolume = 0.9f;
    public float lowVolume = 0.8f;

    private float _phase = 1f;
    private int _stingsPlayed;

    /// <summary>Beats played so far.</summary>
    public int Beats { get; private set; }

    protected override void OnStart()
    {
        _stingsPlayed = Tension.For(World).Stings;
        if (low != null && IsAlive(low))
        {
            low.Volume = 0f;
            if (!low.IsPlaying)
                low.Play();
        }
    }

    protected override void OnLateUpdate()
    {
        var tension = Tension.For(World);
        float dt = World.Clock.DeltaTime;
        tension.Settle(dt);
        float level = tension.Level;
        if (low != null && IsAlive(low))
            low.Volume = lowVolume * MathF.Pow(Math.Clamp(level, 0f, 1f), 1.5f);
        if (tension.Stings != _stingsPlayed)
        {
            _stingsPlayed = tension.Stings;
            (stingSource ?? heart)?.PlayOneShot(sting, tension.LastStingStrength);
        }
        if (dt <= 0f || level < heardFrom || heart == null || heartbeat == null)
        {
            // Ready to beat as soon as dread comes back.
            _phase = 1f;
            return;
        }
        float t = Math.Clamp((level - heardFrom) / (1f - heardFrom), 0f, 1f);
        _phase += dt * (calmRate + (panicRate - calmRate) * t) / 60f;
        if (_phase < 1f)
            return;
        _phase -= MathF.Floor(_phase);
        heart.PlayOneShot(heartbeat, heartVolume * (0.35f + 0.65f * t), 1f + 0.05f * t);
        Beats++;
    }
}
