using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Battle;

/// <summary>
/// Loops a stretch of music: whenever the playback position of <see cref="audioSource"/> reaches
/// <see cref="endTime"/>, it jumps back to <see cref="resetTime"/>, for as long as this object is active
/// (the battle director deactivates it when a stage brings new music).
/// </summary>
public sealed class BattleAudioTweak : Behaviour
{
    public AudioSource? audioSource;
    public float endTime;
    public float resetTime;

    protected override void OnUpdate()
    {
        // Already there: no seek (a backend follows every seek).
        if (audioSource != null && audioSource.Time >= endTime && audioSource.Time != resetTime)
            audioSource.Time = resetTime;
    }
}
