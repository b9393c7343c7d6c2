using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Player;

/// <summary>
/// Cutscene step: shows the prompt <see cref="quickTimeObj"/> while the clip <see cref="clipName"/> of
/// <see cref="animObj"/> plays from frame <see cref="startAtFrame"/>, reads the answer at <see cref="endAtFrame"/>
/// (the clip's whole length standing for <see cref="totalFrames"/>) and follows <see cref="resultActionTrue"/>
/// when it was answered, <see cref="resultActionTrue2"/> when not.
/// </summary>
public sealed class ActionQuickTime : CutsceneAction
{
    public GameObject? quickTimeObj;
    public ClipAnimation? animObj;
    public string clipName = "";
    public float startAtFrame;
    public float endAtFrame;
    public float totalFrames;
    public ResultAction resultActionTrue = ResultAction.Continue;
    public Cutscene? cutScene;
    /// <summary>The action to go on with when the answered outcome skips.</summary>
    public int skipToTrue;
    public ResultAction resultActionTrue2 = ResultAction.Continue;
    public Cutscene? cutScene2;
    /// <summary>The action to go on with when the unanswered outcome skips.</summary>
    public int skipToTrue2;
    public bool isActive { get; private set; }
    public bool result { get; private set; }

    private bool _reported;

    public override string Title => "Custom: Quicktime";

    public override float Run(CutsceneContext context)
    {
        var world = context.World;
        float frame = CurrentFrame(world);
        if (frame >= startAtFrame && !isActive)
        {
            quickTimeObj?.SetActive(true);
            isActive = true;
        }
        if (frame >= endAtFrame)
        {
            string answer = quickTimeObj != null ? world.Prefs.GetString(quickTimeObj.Name) : "";
            result = answer == QuicktimeEvent.Answered;
            world.Log.Debug(result ? "yes" : "no");
            endAction = result ? resultActionTrue : resultActionTrue2;
            linkedCutscene = result ? cutScene : cutScene2;
            skipTo = result ? skipToTrue : skipToTrue2;
            quickTimeObj?.SetActive(false);
            isActive = false;
        }
        if (!IsRunning)
        {
            IsRunning = true;
            return -1f;
        }
        if (frame >= endAtFrame)
        {
            IsRunning = false;
            isActive = false;
            return 0f;
        }
        return -1f;
    }

    protected override void OnAbort(CutsceneContext context)
    {
        quickTimeObj?.SetActive(false);
        isActive = false;
    }

    private float CurrentFrame(World world)
    {
        var state = animObj != null && Component.IsAlive(animObj) ? animObj[clipName] : null;
        if (state == null || state.Length <= 0f)
        {
            // Without the clip the window would never end and the cutscene would hang: it counts as over.
            if (!_reported)
                world.Log.Error($"ActionQuickTime: there is no clip \"{clipName}\" to time the prompt by; the prompt's window counts as over.");
            _reported = true;
            return float.PositiveInfinity;
        }
        return state.Time / state.Length * totalFrames;
    }
}
