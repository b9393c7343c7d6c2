/*
 * Starts the linked cutscene and, when waiting, checks at the end of each frame whether it still
 * plays.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Actions;

/// <summary>Starts another cutscene and, with <see cref="waitUntilFinished"/>, waits until it has ended.</summary>
public sealed class ActionRunCutscene : CutsceneAction
{
    public Cutscene? cutscene;
    public bool waitUntilFinished;

    public override string Title => "Run Cutscene";

    public override float Run(CutsceneContext context)
    {
        if (IsRunning)
        {
            if (Component.IsAlive(cutscene) && cutscene!.IsPlaying)
                return -1f;
            IsRunning = false;
            return 0f;
        }
        // Running itself is refused because Play ignores a cutscene already in progress.
        if (!Component.IsAlive(cutscene) || cutscene == context.Cutscene)
        {
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Run Cutscene) needs another cutscene to run (to start over, use the after-action choice).");
            return 0f;
        }
        cutscene!.Play();
        // Play runs the first actions at once, so a short cutscene may already be over here. If it
        // was running before, Play changes nothing and the wait is for that run.
        if (!waitUntilFinished || !cutscene.IsPlaying)
            return 0f;
        IsRunning = true;
        return -1f;
    }
}
