namespace Nightlens.Adventure.Cutscenes;

/// <summary>
/// One step of a cutscene, written in the scene file as a mapping whose "type" names the action's class.
/// The runner calls <see cref="Run"/> until it returns 0 (finished); a positive result runs it again after that
/// many seconds of game time, a negative one at the end of the frame. Then the after-action choice applies.
/// </summary>
public abstract class CutsceneAction
{
    /// <summary>The short pause that most actions ask for on their first call.</summary>
    public const float DefaultPause = 0.1f;

    /// <summary>When 0 or more, a cutscene parameter with this id replaces the field named by <see cref="ParameterField"/> before the action runs.</summary>
    public int parameterID = -1;

    /// <summary>What the cutscene does after this action (for a check action: after a true answer).</summary>
    public ResultAction endAction = ResultAction.Continue;

    /// <summary>The action index to go on with, for <see cref="ResultAction.Skip"/>.</summary>
    public int skipTo;

    /// <summary>The cutscene to start, for <see cref="ResultAction.RunCutscene"/>.</summary>
    public Cutscene? linkedCutscene;

    /// <summary>The name level designers see in the list of actions.</summary>
    public abstract string Title { get; }

    /// <summary>The text field that a cutscene parameter replaces, or null when the action binds none.</summary>
    public virtual string? ParameterField => null;

    /// <summary>Set by actions between their first and last call of a run; the runner clears it when the action begins or is cut short.</summary>
    public bool IsRunning { get; protected internal set; }

    /// <summary>One call of the action's run step: 0 finished, &gt; 0 again after that many seconds, &lt; 0 again at the end of the frame.</summary>
    public abstract float Run(CutsceneContext context);

    /// <summary>
    /// Called once before the cutscene's first frame: an action makes here what its run would otherwise make the
    /// first time it runs, so a cutscene that runs in the middle of play allocates nothing then.
    /// </summary>
    protected internal virtual void Prepare(Cutscene owner) { }

    /// <summary>The cutscene was stopped or skipped while this action was still running.</summary>
    protected internal virtual void OnAbort(CutsceneContext context) { }

    /// <summary>
    /// The common two-call pattern: the first call marks the action running and asks for the default pause,
    /// the second clears the mark and finishes. Actions do their work before calling it, so it happens on both calls.
    /// </summary>
    protected float FinishOnSecondCall()
    {
        if (!IsRunning)
        {
            IsRunning = true;
            return DefaultPause;
        }
        IsRunning = false;
        return 0f;
    }

    public override string ToString() => Title;
}

/// <summary>An action that answers a condition once its run step has finished; each answer has its own after-action choice.</summary>
public abstract class CheckAction : CutsceneAction
{
    /// <summary>What the cutscene does after a false answer (<see cref="CutsceneAction.endAction"/> is for a true one).</summary>
    public ResultAction endActionFalse = ResultAction.Continue;

    public int skipToFalse;

    public Cutscene? linkedCutsceneFalse;

    public abstract bool Check(CutsceneContext context);
}
