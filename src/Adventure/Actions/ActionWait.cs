/*
 * Returns the wait on the first call and 0 on the second, which comes once the time has passed;
 * zero, negative or NaN seconds finish at once.
 */
using Nightlens.Adventure.Cutscenes;

namespace Nightlens.Adventure.Actions;

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class ActionWait : CutsceneAction
{
    public float seconds = 1f;

    public override string Title => "Wait";

    public override float Run(CutsceneContext context)
    {
        if (IsRunning || !(seconds > 0f))
        {
            IsRunning = false;
            return 0f;
        }
        IsRunning = true;
        return seconds;
    }
}
