using Nightlens.Engine.Core;
using Nightlens.Engine.Input;

namespace Nightlens.Adventure.Cutscenes;

/// <summary>
/// A chain of actions on an object, started by the message "Interact" or by <see cref="Play"/>. One run at a
/// time: starting it again while it runs is ignored. While it runs it holds the player (unless
/// <see cref="holdPlayer"/> is off); when it ends the player is free again. A skippable cutscene is skipped
/// with <see cref="AdventureActions.Skip"/>, which goes on at <see cref="skipToAction"/> or ends it.
/// </summary>
public class Cutscene : Behaviour
{
    /// <summary>Space skips: Escape is taken by the pause menu.</summary>

    public List<CutsceneAction?> actions = [];
    public List<CutsceneParameter> parameters = [];
    /// <summary>The player cannot walk or use hotspots while the cutscene runs.</summary>
    public bool holdPlayer = true;
    public bool skippable;
    /// <summary>Where a skip goes on (so the actions that must happen still do); -1 ends the cutscene.</summary>
    public int skipToAction = -1;
    /// <summary>Starts by itself before the object's first frame.</summary>
    public bool playOnStart;

    private CutsceneContext? _run;

    public bool IsPlaying => _run != null;

    /// <summary>The run in progress, or null.</summary>
    public CutsceneContext? CurrentRun => _run;

    /// <summary>The message "Interact" starts the cutscene.</summary>
    public void Interact() => Play();

    /// <summary>Starts from the first action; false when it is already running or cannot run.</summary>
    public bool Play() => StartRun(0, skipped: false);

    /// <summary>Ends the run in progress, if any; the player is freed.</summary>
    public void Stop()
    {
        var run = _run;
        if (run == null)
            return;
        run.Abort();
        StopSequence(run.Handle);
    }

    /// <summary>Skips as the player's key does; false when there is nothing to skip.</summary>
    public bool Skip()
    {
        var run = _run;
        if (run == null || !skippable || run.WasSkipped)
            return false;
        Stop();
        if (skipToAction >= 0 && skipToAction < actions.Count)
            StartRun(skipToAction, skipped: true);
        return true;
    }

    /// <summary>Sets (or replaces) the text of a parameter for the next actions that bind its id.</summary>
    public void SetParameter(int id, string text)
    {
        foreach (var p in parameters)
        {
            if (p.id == id)
            {
                p.text = text;
                return;
            }
        }
        parameters.Add(new CutsceneParameter { id = id, text = text });
    }

    public string? GetParameter(int id)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].id == id)
                return parameters[i].text;
        }
        return null;
    }

    protected override void OnStart()
    {
        foreach (var action in actions)
            action?.Prepare(this);
        if (playOnStart)
            Play();
    }

    protected override void OnUpdate()
    {
        if (_run != null && skippable && !_run.WasSkipped && World.Clock.TimeScale > 0f && World.Input.Actions.Pressed(AdventureActions.Skip))
            Skip();
    }

    private bool StartRun(int firstAction, bool skipped)
    {
        if (_run != null)
            return false;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Cutscene \"{Name}\" is disabled or its object is inactive; not started.");
            return false;
        }
        var run = new CutsceneContext(this, firstAction, skipped);
        _run = run;
        run.Begin();
        // The first actions run at once; the run may already have ended when this returns.
        run.Handle = StartSequence(run);
        return true;
    }

    internal void RunEnded(CutsceneContext run)
    {
        if (_run == run)
            _run = null;
    }
}
