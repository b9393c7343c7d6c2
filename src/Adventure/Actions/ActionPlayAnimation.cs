/*
 * Starts a clip on the first call and, when asked to wait, keeps the cutscene on this action by
 * returning how long to wait before the next call. Begin starts playback and sets IsRunning, later
 * calls of Run measure what is left, and Done clears the mark.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Actions;

/// <summary>
/// Plays a clip of a clip animation (at once, or cross-fading over <see cref="crossFade"/> seconds) and, with
/// <see cref="waitUntilFinished"/>, waits until a clip that plays once has ended, or one length of a looping clip.
/// </summary>
public sealed class ActionPlayAnimation : CutsceneAction
{
    public ClipAnimation? animation;
    public string clip = "";
    public float crossFade;
    public bool waitUntilFinished = true;

    private double _until;

    public override string Title => "Play Animation";

    public override string? ParameterField => nameof(clip);

    public override float Run(CutsceneContext context)
    {
        if (!IsRunning)
            return Begin(context);
        var state = Component.IsAlive(animation) ? animation![clip] : null;
        // Another script may stop the clip or destroy the animation during the wait; both end the
        // action.
        if (state == null || !state.IsPlaying)
            return Done();
        if (state.Clip.WrapMode == ClipWrap.Once)
        {
            if (!(state.Speed > 0f))
                return -1f;
            // With Length 2, Time 0.5 and Speed 1.5, 1 second is left. At 0 or below while still
            // playing, -1 asks again at the end of the frame, since 0 would mean finished.
            float left = (state.Length - state.Time) / state.Speed;
            return left > 0f ? left : -1f;
        }
        float rest = (float)(_until - context.World.Clock.Time);
        // The tolerance keeps rounding in the clock from causing one more tiny wait.
        return rest > 1e-4f ? rest : Done();
    }

    private float Begin(CutsceneContext context)
    {
        if (!Component.IsAlive(animation))
        {
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Play Animation) has no animation.");
            return 0f;
        }
        bool started = crossFade > 0f ? animation!.CrossFade(clip, crossFade) : animation!.Play(clip);
        if (!started || !waitUntilFinished)
            return 0f;
        var state = animation[clip]!;
        IsRunning = true;
        float length = state.Speed > 0f ? state.Length / state.Speed : 0f;
        _until = context.World.Clock.Time + length;
        return length > 0f ? length : -1f;
    }

    private float Done()
    {
        IsRunning = false;
        return 0f;
    }
}
