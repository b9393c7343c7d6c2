using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Player;

/// <summary>
/// Cutscene step: shows the prompt <see cref="quickTimeObj"/> while the clip <see cref="clipName"/> of
/// <see cref="animObj"/> plays from frame <see cref="startAtFrame"/>, reads the answer at <see cref="endAtFrame"/>
/// (the clip's whole length standing for <see cref="totalFrames"/>) and follows <see cref="resultActionTrue"/>
/// when it was answered, <see cref="resultActionTrue2"/> when not. The "Quick-time prompts" assist stretches
/// the window: "Longer" plays the clip at half speed while the prompt is up, "Hold" stops the clip at the window's
/// end until the prompt is answered; the clip's own speed comes back when the answer is read.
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
    private ClipState? _slowed;
    private float _speed = 1f;
    private bool _held;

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
        var assist = QuickTimeAssists.For(world);
        bool over = frame >= endAtFrame || _held;
        if (isActive && assist == QuickTimeAssist.Longer)
            Slow(0.5f);
        if (isActive && over && assist == QuickTimeAssist.Hold && !Answered(world) && float.IsFinite(frame))
        {
            _held = true;
            // The window's end waits for the answer: the clip holds there, and the player is not hurried.
            Slow(0f);
            if (_slowed != null)
                _slowed.Time = endAtFrame / totalFrames * _slowed.Length;
            IsRunning = true;
            return -1f;
        }
        if (over)
        {
            Restore();
            result = Answered(world);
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
        if (over)
        {
            IsRunning = false;
            isActive = false;
            return 0f;
        }
        return -1f;
    }

    protected override void OnAbort(CutsceneContext context)
    {
        Restore();
        quickTimeObj?.SetActive(false);
        isActive = false;
    }

    private bool Answered(World world) =>
        quickTimeObj != null && world.Prefs.GetString(quickTimeObj.Name) == QuicktimeEvent.Answered;

    // The timing clip at a share of its speed while the prompt is up; its own speed is kept to give back.
    private void Slow(float share)
    {
        var state = animObj != null && Component.IsAlive(animObj) ? animObj[clipName] : null;
        if (state == null)
            return;
        if (_slowed != state)
        {
            Restore();
            _slowed = state;
            _speed = state.Speed;
        }
        state.Speed = _speed * share;
    }

    private void Restore()
    {
        _held = false;
        if (_slowed != null)
            _slowed.Speed = _speed;
        _slowed = null;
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
