using System.Globalization;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Tests;

/// <summary>
/// Records the calls of scripted actions as "label@frame", with "e" when the call came after the frame's
/// after-frame callbacks (the end of the frame). Sends "Interact" to <see cref="target"/> at the frames listed.
/// </summary>
public sealed class Probe : Behaviour
{
    public GameObject? target;
    public List<int> interactAt = [];
    public List<string> calls = [];
    public List<string> messages = [];

    private long _lateFrame = -1;

    public void Record(string label)
    {
        long frame = World.Clock.FrameCount;
        calls.Add(label + "@" + frame.ToString(CultureInfo.InvariantCulture) + (_lateFrame == frame ? "e" : ""));
    }

    public void Hello() => messages.Add("Hello");
    public void Hello(string text) => messages.Add("Hello:" + text);
    public void Damage(int amount) => messages.Add("Damage:" + amount.ToString(CultureInfo.InvariantCulture));

    protected override void OnUpdate()
    {
        if (target != null && interactAt.Contains((int)World.Clock.FrameCount))
            target.SendMessage(MessageNames.Interact);
    }

    protected override void OnLateUpdate() => _lateFrame = World.Clock.FrameCount;
}

/// <summary>Records each call on the probe and returns the next of <see cref="results"/> (0 once they run out).</summary>
public sealed class ActionScripted : CutsceneAction
{
    public Probe? probe;
    public string label = "";
    public List<float> results = [];

    private int _calls;

    public override string Title => "Test: Scripted";

    public override string? ParameterField => nameof(label);

    public override float Run(CutsceneContext context)
    {
        if (!IsRunning)
            _calls = 0;
        probe?.Record(label);
        float r = _calls < results.Count ? results[_calls] : 0f;
        _calls++;
        IsRunning = r != 0f;
        return r;
    }

    protected internal override void OnAbort(CutsceneContext context) => probe?.Record(label + ":abort");
}

/// <summary>A check that records its call and answers <see cref="answer"/>.</summary>
public sealed class CheckScripted : CheckAction
{
    public Probe? probe;
    public string label = "";
    public bool answer;

    public override string Title => "Test: Check";

    public override float Run(CutsceneContext context)
    {
        probe?.Record(label);
        return 0f;
    }

    public override bool Check(CutsceneContext context) => answer;
}

/// <summary>Asks to be run again at the end of every frame, forever, doing nothing.</summary>
public sealed class ActionSpin : CutsceneAction
{
    public override string Title => "Test: Spin";
    public override float Run(CutsceneContext context) => -1f;
}

/// <summary>Fails on every call.</summary>
public sealed class ActionThrow : CutsceneAction
{
    public override string Title => "Test: Throw";
    public override float Run(CutsceneContext context) => throw new InvalidOperationException("broken");
}
