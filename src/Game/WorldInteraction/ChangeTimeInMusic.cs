using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>Before its first frame, starts <see cref="music"/> on the clip <see cref="ost"/> from <see cref="skipAudioToTime"/> seconds in.</summary>
public sealed class ChangeTimeInMusic : Behaviour
{
    public AudioSource? music;
    public AudioClip? ost;
    public float skipAudioToTime;

    protected override void OnStart()
    {
        if (!IsAlive(music))
            return;
        music!.Clip = ost;
        music.Play();
        music.Time = skipAudioToTime;
    }
}
