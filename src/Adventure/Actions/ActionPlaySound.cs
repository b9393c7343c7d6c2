using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Actions;

/// <summary>
/// Plays a sound on an audio source: its own clip or <see cref="clip"/>, either as the source's clip or as a
/// one-shot over whatever it plays (at <see cref="volume"/> of the source's volume); optionally waits for its end.
/// </summary>
public sealed class ActionPlaySound : CutsceneAction
{
    public AudioSource? source;
    public AudioClip? clip;
    public bool oneShot;
    public float volume = 1f;
    public bool waitUntilFinished;

    private double _until;

    public override string Title => "Play Sound";

    public override float Run(CutsceneContext context)
    {
        if (IsRunning)
        {
            float rest = (float)(_until - context.World.Clock.Time);
            if (!oneShot && Component.IsAlive(source) && source!.IsPlaying && rest > 1e-4f)
                return rest;
            if (oneShot && rest > 1e-4f)
                return rest;
            IsRunning = false;
            return 0f;
        }
        if (!Component.IsAlive(source))
        {
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Play Sound) has no audio source.");
            return 0f;
        }
        var sound = clip ?? source!.Clip;
        if (sound == null)
        {
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Play Sound): \"{source!.Name}\" has no clip to play.");
            return 0f;
        }
        if (oneShot)
        {
            source!.PlayOneShot(sound, volume);
        }
        else
        {
            source!.Clip = sound;
            source.Play();
        }
        if (!waitUntilFinished || source.Pitch <= 0f || sound.Length <= 0f)
            return 0f;
        float length = sound.Length / source.Pitch;
        IsRunning = true;
        _until = context.World.Clock.Time + length;
        return length;
    }
}
