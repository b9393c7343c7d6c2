using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Input;

namespace Nightlens.Adventure.Hotspots;

/// <summary>
/// Something the player can use: when the player is within <see cref="reach"/> and the hotspot is within
/// <see cref="viewAngle"/> of the view's direction (the camera tagged "MainCamera", else the player), its prompt
/// label shows and the "Use" action (E, the left mouse button, the gamepad's south or north button, as the
/// player has bound it) runs its interaction. Of several hotspots in reach, the one nearest the middle of the view has the focus.
/// </summary>
public sealed class Hotspot : Behaviour
{

    public string label = "Use";
    /// <summary>Line of the translation file that replaces <see cref="label"/> in a translation language; 0 for none.</summary>
    public int lineID;
    public float reach = 2f;
    /// <summary>Degrees between the view's direction and the hotspot at most.</summary>
    public float viewAngle = 45f;
    /// <summary>The cutscene to run; when unset, "Interact" is sent to this object.</summary>
    public Cutscene? interaction;

    private readonly GuiStyle _style = new() { Alignment = TextAnchor.MiddleCenter, Padding = 4f, TextColor = Color.White };
    private readonly GuiStyle _box = new() { Background = new Color(0f, 0f, 0f, 0.55f) };
    private string? _shown;

    /// <summary>True in a frame in which this hotspot has the focus.</summary>
    public bool HasFocus
    {
        get
        {
            var state = AdventureState.Of(World);
            return state.Focus == this && state.FocusFrame == World.Clock.FrameCount;
        }
    }

    /// <summary>Runs the interaction as the use key does.</summary>
    public void Use()
    {
        if (IsAlive(interaction))
            interaction!.Play();
        else
            GameObject.SendMessage(MessageNames.Interact);
    }

    /// <summary>Replaces the prompt with a text already in the player's language (a note's "Read again").</summary>
    public void SetPrompt(string text)
    {
        label = text ?? "";
        lineID = 0;
        _shown = null;
    }

    /// <summary>The prompt in the player's language.</summary>
    public string Prompt => _shown ??= lineID > 0 ? AdventureEngine.Ensure(World).SubtitleText.Text(lineID, label) : label;

    /// <summary>
    /// The prompt as drawn: led by the use key as bound now ("[E] Read the note"), or by its pad button while the
    /// pad is what the player uses; on a touch screen the on-screen button is the way, so the prompt stands alone.
    /// </summary>
    public string DrawnPrompt
    {
        get
        {
            string prompt = Prompt;
            var input = World.Input;
            if (input.Touch.Enabled || prompt.Length == 0)
                return prompt;
            var bindings = input.Bindings;
            var state = (bindings.KeyOf(AdventureActions.Use), bindings.MouseOf(AdventureActions.Use), bindings.PadOf(AdventureActions.Use), input.PadInUse, input.KeyNames.PadFamily);
            // Made again only when the prompt, the binding or the device changes, not in every pass.
            if (_drawn != null && ReferenceEquals(_drawnOf, prompt) && state == _drawnState)
                return _drawn;
            string key = state.PadInUse
                ? state.Item3 is { } pad ? input.KeyNames.Of(pad) : ""
                : state.Item1 != Key.None ? input.KeyNames.Of(state.Item1) : state.Item2 is { } mouse ? KeyNames.Of(mouse) : "";
            _drawn = key.Length == 0 ? prompt : "[" + key + "] " + prompt;
            _drawnOf = prompt;
            _drawnState = state;
            return _drawn;
        }
    }

    private string? _drawn;
    private string? _drawnOf;
    private (Key, MouseButton?, GamepadButton?, bool, PadFamily) _drawnState;

    // The prompt is looked up once per enable, not every frame (lookups read a file), and not in the enable
    // itself: while a chapter loads, the engine object would be made here before the chapter's setup makes
    // it from its template, and the game's translator on it would be lost.
    protected override void OnEnable() => _shown = null;

    protected override void OnUpdate()
    {
        if (World.Clock.TimeScale <= 0f)
            return;
        var player = World.FindWithTag(AdventurePlayer.PlayerTag);
        if (player == null)
            return;
        var control = player.GetComponent<AdventurePlayer>();
        if (control != null && control.IsHeld)
            return;
        var target = Transform.Position;
        if (Vector3.Distance(player.Transform.Position, target) > reach)
            return;
        var view = World.FindWithTag(AdventurePlayer.CameraTag)?.Transform ?? player.Transform;
        var to = target - view.Position;
        float score = to.LengthSquared() < 1e-8f ? 1f : Vector3.Dot(Vector3.Normalize(to), view.Forward);
        if (score < MathF.Cos(Math.Clamp(viewAngle, 0f, 180f) * MathX.Deg2Rad) - 1e-5f)
            return;
        var state = AdventureState.Of(World);
        long frame = World.Clock.FrameCount;
        if (state.FocusFrame != frame || !IsAlive(state.Focus) || score > state.FocusScore)
        {
            state.FocusFrame = frame;
            state.Focus = this;
            state.FocusScore = score;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!HasFocus)
            return;
        // From the action map, so an on-screen use button works like the key.
        if (World.Input.Actions.Pressed(AdventureActions.Use))
            Use();
    }

    protected override void OnGui()
    {
        if (!HasFocus || Prompt.Length == 0)
            return;
        string prompt = DrawnPrompt;
        var gui = World.Gui;
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        Rect rect;
        int size;
        if (World.Find(AdventureEngine.ObjectName)?.GetComponent<IHudPlaces>() is { } places)
        {
            var area = places.PromptArea(out size);
            float width = Math.Min(area.Width, size * (prompt.Length * 0.6f + 2f));
            rect = new Rect(area.Center.X - width / 2f, area.Y, width, area.Height);
        }
        else
        {
            size = Math.Max(12, h / 24);
            float width = Math.Min(w, size * (prompt.Length * 0.6f + 2f));
            rect = new Rect(w / 2 - width / 2f, h / 2 + h / 8, width, size * 1.8f);
        }
        _style.FontSize = size;
        gui.Box(rect, "", _box);
        gui.Label(rect, prompt, _style);
    }
}
