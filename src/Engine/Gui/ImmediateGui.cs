using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Gui;

public enum GuiElement { Window, Box, Button, Label, Texture, TextField }

public enum GuiState { Normal, Hover, Active, Focused }

/// <summary>One element drawn by an OnGui callback, in screen pixels from the top-left corner.</summary>
public readonly record struct GuiCommand(
    GuiElement Element,
    Rect Rect,
    string Text,
    GuiStyle Style,
    Color Tint,
    int Depth,
    GuiState State,
    Texture? Texture,
    Behaviour Owner,
    int WindowId);

/// <summary>
/// The immediate-mode interface. In the interface pass every OnGui callback runs once; its calls handle the
/// pointer and record what to draw, in one go. Lower <see cref="Depth"/> is drawn on top and gets the pointer first.
/// </summary>
public sealed class ImmediateGui
{
    private readonly World _world;
    private readonly List<GuiCommand> _commands = [];
    private readonly List<(int Depth, int Order)> _sortKeys = [];
    private readonly List<Behaviour> _order = [];
    private readonly Comparison<Behaviour> _byDepth = (a, b) => a.GuiDepth.CompareTo(b.GuiDepth);
    private GuiCommand[] _drawOrder = [];
    private int _drawCount;
    private Vector2 _offset;
    private readonly Stack<Vector2> _offsets = new();
    private int _windowId = -1;
    private Behaviour? _owner;
    private int _controlCounter;
    private (Behaviour? Owner, int Control) _focus;
    private Vector2 _pressPosition;
    private bool _pressing;
    private bool _releaseConsumed;
    private bool _pressedThisFrame;
    private bool _releasedThisFrame;
    // A press belongs to the buttons that were on screen under it; one that appears later under a held
    // pointer (a list opened by that very click) does not take the release.
    private List<(Behaviour Owner, int Control, Rect Rect)> _buttonsThisPass = [];
    private List<(Behaviour Owner, int Control, Rect Rect)> _buttonsLastPass = [];
    private readonly List<(Behaviour Owner, int Control)> _pressTargets = [];
    // The button that keys and the pad act on, and the one chosen by them for this pass.
    private (Behaviour? Owner, int Control) _keyFocus;
    private (Behaviour? Owner, int Control) _keyChosen;

    internal ImmediateGui(World world) => _world = world;

    /// <summary>Drawing depth for what follows; lower is in front. Reset to 0 for every callback.</summary>
    public int Depth { get; set; }

    /// <summary>Tint multiplied into everything that follows. Reset to white for every callback.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Skin for what follows; null is the default skin. Reset for every callback.</summary>
    public GuiSkin? Skin { get; set; }

    public int ScreenWidth => _world.Screen.Width;
    public int ScreenHeight => _world.Screen.Height;

    /// <summary>What the last pass drew, back to front.</summary>
    public ReadOnlySpan<GuiCommand> Commands => _drawOrder.AsSpan(0, _drawCount);

    /// <summary>The last pass drew buttons; being in front, they then take the menu keys before the retained interface.</summary>
    public bool HasButtons => _buttonsThisPass.Count > 0;

    private GuiSkin CurrentSkin => Skin ?? GuiSkin.Default;

    internal void RunPass(BehaviourList callers)
    {
        _commands.Clear();
        _sortKeys.Clear();
        var input = _world.Input;
        _pressedThisFrame = input.GetMouseButtonDown(MouseButton.Left);
        _releasedThisFrame = input.GetMouseButtonUp(MouseButton.Left);
        (_buttonsLastPass, _buttonsThisPass) = (_buttonsThisPass, _buttonsLastPass);
        _buttonsThisPass.Clear();
        if (_pressedThisFrame)
        {
            _pressPosition = input.MousePosition;
            _pressing = true;
            _focus = default;
            _pressTargets.Clear();
            foreach (var b in _buttonsLastPass)
            {
                if (b.Rect.Contains(_pressPosition))
                    _pressTargets.Add((b.Owner, b.Control));
            }
        }
        _releaseConsumed = false;
        Navigate(input.Menu);

        // Callers by the depth they used last time, so the front-most sees the pointer first.
        _order.Clear();
        for (int i = 0; i < callers.Count; i++)
        {
            var b = callers[i];
            if (b.IsActiveAndEnabled && b.Started)
                _order.Add(b);
        }
        if (_order.Count > 1)
            _order.Sort(_byDepth);

        foreach (var b in _order)
        {
            _owner = b;
            _controlCounter = 0;
            Depth = 0;
            Color = Color.White;
            Skin = null;
            _offset = Vector2.Zero;
            _offsets.Clear();
            _windowId = -1;
            int firstCommand = _commands.Count;
            _world.InvokeGui(b);
            // The depth in force at the end of the callback orders its next pass.
            b.GuiDepth = Depth;
            for (int i = firstCommand; i < _commands.Count; i++)
                _sortKeys.Add((_commands[i].Depth, i));
        }
        _owner = null;
        if (!input.GetMouseButton(MouseButton.Left) && !_pressedThisFrame)
            _pressing = false;
        if (_releasedThisFrame)
            _pressing = false;

        // Back to front: higher depth first; equal depths keep their call order.
        _sortKeys.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        if (_drawOrder.Length < _commands.Count)
            _drawOrder = new GuiCommand[Math.Max(_commands.Count, _drawOrder.Length * 2)];
        _drawCount = _commands.Count;
        for (int i = 0; i < _sortKeys.Count; i++)
            _drawOrder[i] = _commands[_sortKeys[i].Order];
    }

    /// <summary>
    /// Moves the key focus over the buttons of the last pass, or marks the focused one as chosen. A press with
    /// no button focused only shows where the focus is. A text field being typed in keeps the keys.
    /// </summary>
    private void Navigate(MenuInput menu)
    {
        _keyChosen = default;
        var buttons = _buttonsLastPass;
        if (buttons.Count == 0 || _focus != default || _world.Cursor.LockState == Platform.CursorLock.Locked)
            return;
        int at = -1;
        for (int i = 0; i < buttons.Count && at < 0; i++)
        {
            if (buttons[i].Owner == _keyFocus.Owner && buttons[i].Control == _keyFocus.Control)
                at = i;
        }
        if (at < 0)
        {
            bool asked = menu.HasMove || menu.Submit;
            if (!asked && !menu.UsingKeys)
                return;
            _keyFocus = (buttons[0].Owner, buttons[0].Control);
            if (asked)
            {
                menu.TakeMove(out _, out _);
                menu.TakeSubmit();
            }
            return;
        }
        if (menu.TakeSubmit())
        {
            _keyChosen = _keyFocus;
            return;
        }
        if (!menu.TakeMove(out int dx, out int dy))
            return;
        var from = buttons[at].Rect;
        float best = float.PositiveInfinity;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (i == at)
                continue;
            float score = FocusSearch.Score(from, buttons[i].Rect, dx, dy);
            if (score < best)
            {
                best = score;
                _keyFocus = (buttons[i].Owner, buttons[i].Control);
            }
        }
    }

    /// <summary>
    /// True once, in this pass, when the player asked to go back (Escape, the pad's east button) and nothing
    /// in front took it: the caller closes its window or leaves.
    /// </summary>
    public bool Cancel()
    {
        EnsureInPass();
        return _world.Input.Menu.TakeCancel();
    }

    private void EnsureInPass()
    {
        if (_owner == null)
            throw new InvalidOperationException("Immediate-mode calls are only allowed inside OnGui.");
    }

    private Rect Place(Rect r) => r.Offset(_offset.X, _offset.Y);

    private void Record(GuiElement element, Rect screenRect, string text, GuiStyle style, GuiState state, Texture? texture = null) =>
        _commands.Add(new GuiCommand(element, screenRect, text ?? "", style, Color, Depth, state, texture, _owner!, _windowId));

    public void Label(Rect rect, string text, GuiStyle? style = null)
    {
        EnsureInPass();
        Record(GuiElement.Label, Place(rect), text, style ?? CurrentSkin.Label, GuiState.Normal);
    }

    public void Box(Rect rect, string text = "", GuiStyle? style = null)
    {
        EnsureInPass();
        Record(GuiElement.Box, Place(rect), text, style ?? CurrentSkin.Box, GuiState.Normal);
    }

    public void DrawTexture(Rect rect, Texture? texture)
    {
        EnsureInPass();
        if (texture == null)
            return;
        Record(GuiElement.Texture, Place(rect), "", CurrentSkin.Box, GuiState.Normal, texture);
    }

    /// <summary>
    /// Draws a button; true in the pass in which it was clicked: pressed while it was on screen (drawn in the
    /// pass before the press) and released over it, or chosen with the keys or the pad while it had the focus.
    /// </summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        EnsureInPass();
        _controlCounter++;
        var r = Place(rect);
        _buttonsThisPass.Add((_owner!, _controlCounter, r));
        var mouse = _world.Input.MousePosition;
        bool over = r.Contains(mouse);
        bool pressedHere = _pressing && r.Contains(_pressPosition) && _pressTargets.Contains((_owner!, _controlCounter));
        bool keyFocused = _keyFocus.Owner == _owner && _keyFocus.Control == _controlCounter && _world.Input.Menu.UsingKeys;
        var state = pressedHere && over && !_releasedThisFrame ? GuiState.Active
            : keyFocused ? GuiState.Focused
            : over ? GuiState.Hover : GuiState.Normal;
        bool clicked = false;
        if (_keyChosen.Owner == _owner && _keyChosen.Control == _controlCounter)
        {
            clicked = true;
            _keyChosen = default;
        }
        if (_releasedThisFrame && !_releaseConsumed && over && pressedHere)
        {
            clicked = true;
            _releaseConsumed = true;
        }
        Record(GuiElement.Button, r, text, style ?? CurrentSkin.Button, state);
        return clicked;
    }

    /// <summary>An editable line of text; returns the text after this frame's typing.</summary>
    public string TextField(Rect rect, string text, int maxLength = int.MaxValue, GuiStyle? style = null)
    {
        EnsureInPass();
        _controlCounter++;
        text ??= "";
        var r = Place(rect);
        var id = (_owner, _controlCounter);
        if (_pressedThisFrame && r.Contains(_pressPosition))
            _focus = id;
        bool focused = _focus == id;
        if (focused)
        {
            var input = _world.Input;
            if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
                text = text[..^1];
            foreach (var ch in input.TypedText)
            {
                if (!char.IsControl(ch) && text.Length < maxLength)
                    text += ch;
            }
        }
        Record(GuiElement.TextField, r, text, style ?? CurrentSkin.TextField, focused ? GuiState.Focused : GuiState.Normal);
        return text;
    }

    /// <summary>Starts a window; until <see cref="EndWindow"/> positions are inside it. Windows here are not draggable.</summary>
    public void BeginWindow(int id, Rect rect, string title, GuiStyle? style = null)
    {
        EnsureInPass();
        var r = Place(rect);
        _windowId = id;
        Record(GuiElement.Window, r, title, style ?? CurrentSkin.Window, GuiState.Normal);
        _offsets.Push(_offset);
        _offset = new Vector2(r.X, r.Y);
    }

    public void EndWindow()
    {
        EnsureInPass();
        _offset = _offsets.Count > 0 ? _offsets.Pop() : Vector2.Zero;
        _windowId = -1;
    }

    /// <summary>Finds the first drawn element of a kind whose text (markup removed) is <paramref name="text"/>; for tests and tools.</summary>
    public GuiCommand? FindDrawn(GuiElement element, string text)
    {
        foreach (var c in Commands)
        {
            if (c.Element == element && (c.Text == text || RichText.Strip(c.Text) == text))
                return c;
        }
        return null;
    }
}
