using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Settings;

/// <summary>
/// A button showing one action's key (or, with <see cref="pad"/>, its gamepad button). Clicking it (or
/// choosing it with Enter or the pad) waits for the next key, mouse button (for a button action) or pad button,
/// which becomes the binding; Escape
/// leaves the binding as it was. A binding another action shares is drawn in <see cref="conflictColor"/> with a mark.
/// </summary>
public sealed class KeyBindingButton : Behaviour
{
    public const int PressKeyLine = 99;
    public const int PressButtonLine = 100;
    public const string PressKeyEnglish = "Press a key...";
    public const string PressButtonEnglish = "Press a button...";

    /// <summary>The action's id (see <see cref="ControlBindings"/>).</summary>
    public string action = "";
    public bool pad;
    public UIText? label;
    public Color textColor = new(0.84f, 1f, 0.78f);
    public Color conflictColor = new(1f, 0.45f, 0.35f);

    private BindableAction? _action;
    private Action? _clicked;
    private long _waitingSince = -1;
    private string _shown = "";
    private int _version = -1;

    /// <summary>Waiting for the key or button to bind.</summary>
    public bool IsWaiting => _waitingSince >= 0;

    protected override void OnCreate()
    {
        _action = ControlBindings.Find(action);
        if (_action == null)
            Log.Error($"\"{Name}\" (KeyBindingButton): there is no action \"{action}\".");
    }

    protected override void OnEnable()
    {
        var button = GetComponent<UIButton>();
        if (button != null)
        {
            _clicked ??= StartWaiting;
            button.Clicked += _clicked;
            button.Interactable = _action != null && (!pad || _action.HasPad);
        }
        _waitingSince = -1;
        _version = -1;
        Refresh();
    }

    protected override void OnDisable()
    {
        var button = GetComponent<UIButton>();
        if (button != null && _clicked != null)
            button.Clicked -= _clicked;
        _waitingSince = -1;
    }

    public void StartWaiting()
    {
        if (_action == null || (pad && !_action.HasPad))
            return;
        _waitingSince = World.Clock.FrameCount;
        _version = -1;
        Show(Translated(pad ? PressButtonLine : PressKeyLine, pad ? PressButtonEnglish : PressKeyEnglish), textColor);
    }

    protected override void OnUpdate()
    {
        if (_waitingSince < 0 || _action == null)
        {
            Refresh();
            return;
        }
        // The press that started the wait is not the binding.
        if (World.Clock.FrameCount <= _waitingSince)
            return;
        var input = World.Input;
        bool done = false;
        if (input.TryGetKeyboardPress(out var key))
        {
            if (key != Key.Escape && !pad && ControlBindings.CanBind(key))
                ControlBindings.SetKey(World, _action, key);
            done = key == Key.Escape || !pad;
        }
        if (!done && !pad && ControlBindings.TakesMouse(_action) && input.TryGetMousePress(out var mouse))
        {
            ControlBindings.SetMouse(World, _action, mouse);
            done = true;
        }
        if (!done && pad && input.TryGetPadPress(out var button))
        {
            ControlBindings.SetPad(World, _action, button);
            done = true;
        }
        if (!done)
            return;
        // The press was the binding: it does nothing else on the panel this frame.
        var menu = input.Menu;
        menu.TakeSubmit();
        menu.TakeCancel();
        menu.TakeMove(out _, out _);
        _waitingSince = -1;
        _shown = "";
        _version = -1;
        Refresh();
    }

    private void Refresh()
    {
        if (_action == null || label == null)
            return;
        var bindings = World.Input.Bindings;
        // Names are made again only when a binding changed (or after waiting showed the prompt).
        if (bindings.Version == _version && _shown.Length > 0)
            return;
        _version = bindings.Version;
        string text;
        bool conflict;
        if (pad)
        {
            text = _action.HasPad && bindings.PadOf(_action.Action) is { } b ? World.Input.KeyNames.Of(b) : "-";
            conflict = ControlBindings.PadConflict(World, _action) != null;
        }
        else
        {
            text = ControlBindings.KeyText(World, _action);
            conflict = ControlBindings.KeyConflict(World, _action) != null;
        }
        if (conflict)
            text = "! " + text + " !";
        if (text != _shown)
            Show(text, conflict ? conflictColor : textColor);
    }

    private void Show(string text, Color color)
    {
        _shown = text;
        if (label == null)
            return;
        label.Text = text;
        label.Color = color;
    }

    private string Translated(int line, string english)
    {
        if (World.Prefs.GetInt(PrefKeys.Language) < 1)
            return english;
        var text = new Translator(World).Translate(line, "Campaign");
        return string.IsNullOrEmpty(text) ? english : text;
    }
}

/// <summary>The bindings view's reset: every action back to its keys and buttons.</summary>
public sealed class BindingsPanel : Behaviour
{
    public void ResetAll() => ControlBindings.ResetAll(World);
}
