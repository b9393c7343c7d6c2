using Nightlens.Engine.Input;

namespace Nightlens.Desktop.Input;

/// <summary>Plays an input script into the scripted device before each frame whose start time has reached a step.</summary>
public sealed class ScriptPlayer
{
    private readonly InputScript _script;
    private readonly ScriptedInput _input;
    private int _next;

    public ScriptPlayer(InputScript script, ScriptedInput input)
    {
        _script = script;
        _input = input;
    }

    /// <summary>Screenshots asked for by the steps run so far; the host takes them from here.</summary>
    public Queue<string> Screenshots { get; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>Called when a step puts the pointer somewhere, so the host can move the real one there too.</summary>
    public Action<float, float>? PointerMoved { get; set; }

    public bool Finished => _next >= _script.Steps.Count;

    /// <summary>Runs every step due at <paramref name="seconds"/> since the first frame.</summary>
    public void Advance(double seconds)
    {
        var steps = _script.Steps;
        while (_next < steps.Count && steps[_next].Time <= seconds + 1e-9)
            Run(steps[_next++]);
    }

    private void Run(ScriptStep s)
    {
        if (s.Action is ScriptAction.Click or ScriptAction.MouseDown or ScriptAction.MouseUp or ScriptAction.Move)
            PointerMoved?.Invoke(s.X, s.Y);
        var button = s.Text switch { "right" => MouseButton.Right, "middle" => MouseButton.Middle, _ => MouseButton.Left };
        switch (s.Action)
        {
            case ScriptAction.Press: _input.Press(s.Key); break;
            case ScriptAction.Hold: _input.Hold(s.Key); break;
            case ScriptAction.Release: _input.Release(s.Key); break;
            case ScriptAction.Click: _input.Click(s.X, s.Y, button); break;
            case ScriptAction.MouseDown: _input.MouseDown(s.X, s.Y, button); break;
            case ScriptAction.MouseUp: _input.MouseUp(s.X, s.Y, button); break;
            case ScriptAction.Move: _input.MoveMouse(s.X, s.Y); break;
            case ScriptAction.Type: _input.Type(s.Text); break;
            case ScriptAction.Screenshot: Screenshots.Enqueue(s.Text); break;
            case ScriptAction.Quit: QuitRequested = true; break;
            case ScriptAction.PadPress: _input.PressButton(Enum.Parse<GamepadButton>(s.Text)); break;
            case ScriptAction.PadHold: _input.HoldButton(Enum.Parse<GamepadButton>(s.Text)); break;
            case ScriptAction.PadRelease: _input.ReleaseButton(Enum.Parse<GamepadButton>(s.Text)); break;
            case ScriptAction.Stick: _input.SetStick(Enum.Parse<GamepadAxis>(s.Text), s.X); break;
        }
    }
}
