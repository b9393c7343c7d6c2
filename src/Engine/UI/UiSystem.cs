using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;

namespace Nightlens.Engine.UI;

public enum UiElement
{
    Image,
    Text,
    /// <summary>The frame around the control that has the keyboard and gamepad focus; drawn as an outline in <see cref="UiCommand.Color"/>.</summary>
    Focus,
}

/// <summary>One thing the retained interface draws this frame, in screen pixels from the top-left corner.</summary>
public readonly record struct UiCommand(
    UiElement Element,
    Rect Rect,
    Color Color,
    Rendering.Texture? Texture,
    string Text,
    float FontSize,
    TextAnchor Alignment,
    bool Bold,
    bool Italic,
    bool RichText,
    Behaviour Source,
    SelectableState State);

/// <summary>
/// The retained interface: lays out the active canvases, hands the pointer and navigation keys to the
/// controls under it, and records what to draw, back to front (later siblings over earlier ones).
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<UiCommand> _commands = [];
    private readonly List<Node> _nodes = [];
    /// <summary>
    /// Reused by Send for its copy of the components, so an event does not allocate a list.
    /// </summary>
    private readonly List<Component> _scratch = [];
    /// <summary>
    /// Only grows, so a canvas that is unregistered and registered again goes behind nothing it
    /// ties with: it gets the highest order.
    /// </summary>
    private int _canvasCounter;
    /// <summary>
    /// The object that was sent Enter, which may be an ancestor of the graphic under the pointer.
    /// </summary>
    private GameObject? _hover;
    /// <summary>
    /// The object that was sent Down; it keeps receiving drags until the button is released. Null
    /// while the press began on a dropdown option.
    /// </summary>
    private GameObject? _pressed;
    /// <summary>
    /// Kept between passes so that drag and release events still carry the place where the press
    /// began.
    /// </summary>
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;
    /// <summary>
    /// The option the press landed on; the release must land on the same pair to pick it.
    /// </summary>
    private (UIDropdown Dropdown, int Item)? _pressedItem;

    // The control on the object is found once per pass, during layout, and reused by the steps after it.
    // A control that cannot be used greys what hangs below it too (its label), through Inherited.
    private readonly record struct Node(GameObject Object, Rect ScreenRect, float Scale, bool HitTarget, Selectable? Control, Color Inherited);

    internal UiSystem(World world) => _world = world;

    /// <summary>What the last pass drew, back to front.</summary>
    public IReadOnlyList<UiCommand> Commands => _commands;

    /// <summary>
    /// The player's interface scale, a multiplier on every canvas's scale (0.75 to 2): a canvas's layout area
    /// shrinks by as much, so anchored elements keep to their edges and panels grow about their anchors; a canvas
    /// with a least layout area grows only as far as that still fits (see <see cref="Canvas.MinWidth"/>).
    /// </summary>
    public float Scale
    {
        get => _scale;
        // Math.Clamp would let NaN through, so NaN and the infinities become 1 first. A value of 2
        // is stored as 1.5.
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f;
    }

    public const float MinScale = 0.75f;
    public const float MaxScale = 2f;
    private float _scale = 1f;

    /// <summary>The control that keyboard and gamepad navigation act on.</summary>
    public Selectable? Selected { get; set; }

    /// <summary>Scale of the canvas being recorded; graphics scale their font sizes by it.</summary>
    internal float CurrentScale { get; private set; } = 1f;

    internal void Register(Canvas c)
    {
        // A repeated registration changes nothing, so the canvas keeps the order it already has.
        if (_canvases.Contains(c)) return;
        c.Order = _canvasCounter++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void AddSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void RemoveSelectable(Selectable s)
    {
        _selectables.Remove(s);
        if (Selected != s)
            return;
        // Put away with its panel, not destroyed: the focus may come back to it with the panel.
        if (!s.IsDestroyed && !s.PendingDestroy)
            Remember(s);
        Selected = null;
    }

    /// <summary>
    /// The order of calls is the drawing order, so whoever records later covers what came earlier.
    /// </summary>
    internal void Add(in UiCommand c) => _commands.Add(c);

    internal void RunPass()
    {
        _commands.Clear();
        _nodes.Clear();
        if (_canvases.Count > 1)
            _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order));

        int w = _world.Screen.Width, h = _world.Screen.Height;
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            float scale = canvas.ScaleFor(w, h) * canvas.PlayerScaleFor(w, h, _scale);
            Layout(canvas.GameObject, new Rect(0, 0, w / scale, h / scale), scale, Color.White);
        }

        HandlePointer();
        HandleNavigation();

        float gameDelta = _world.Clock.DeltaTime, realDelta = _world.Clock.UnscaledDeltaTime;
        foreach (var node in _nodes)
            RecordNode(node, gameDelta, realDelta);
        foreach (var node in _nodes)
        {
            if (node.Control is UIDropdown dd && dd.Expanded && dd.IsActiveAndEnabled)
                RecordDropdownList(dd, node.ScreenRect, node.Scale);
        }
    }

    private void Layout(GameObject o, Rect parent, float scale, Color inherited)
    {
        if (!o.ActiveInHierarchy)
            return;
        var ui = o.GetComponent<UIRect>();
        var rect = ui?.Layout(parent) ?? parent;
        if (ui != null)
            rect = Scaled(rect, ui.Pivot, o.Transform.LocalScale);
        var screen = new Rect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
        if (ui != null)
            ui.ScreenRect = screen;
        bool hit = false;
        Selectable? control = null;
        foreach (var c in o.Components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget)
                hit = true;
            else if (control == null && c is Selectable sel && !sel.IsDestroyed)
                control = sel;
        }
        _nodes.Add(new Node(o, screen, scale, hit, control, inherited));
        if (control != null && !control.Interactable && control.IsActiveAndEnabled)
            inherited *= control.DisabledColor;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Layout(children[i].GameObject, rect, scale, inherited);
    }

    // A rectangle's own scale shrinks or stretches it about its pivot (a bar's fill scaled along x empties
    // toward its anchored end); children are laid out in the scaled rectangle. Negative or NaN scales read as 0.
    private static Rect Scaled(Rect rect, System.Numerics.Vector2 pivot, System.Numerics.Vector3 scale)
    {
        if (scale.X == 1f && scale.Y == 1f)
            return rect;
        float sx = scale.X > 0f ? scale.X : 0f, sy = scale.Y > 0f ? scale.Y : 0f;
        float px = rect.X + pivot.X * rect.Width, py = rect.Y + pivot.Y * rect.Height;
        return new Rect(px - pivot.X * rect.Width * sx, py - pivot.Y * rect.Height * sy, rect.Width * sx, rect.Height * sy);
    }

    private void RecordNode(Node node, float gameDelta, float realDelta)
    {
        var o = node.Object;
        var sel = node.Control;
        var tint = (sel != null && sel.IsActiveAndEnabled ? sel.Tint : Color.White) * node.Inherited;
        var state = sel != null && sel.IsActiveAndEnabled ? sel.State : SelectableState.Normal;
        CurrentScale = node.Scale;
        foreach (var c in o.Components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                g.AdvanceFade(gameDelta, realDelta, _world.Clock.FrameCount);
                // A graphic claimed as a control's TargetGraphic follows that control, on whatever
                // object it sits. TargetGraphic is compared as well because its setter does not
                // clear TintedBy on the graphic it replaces, so TintedBy alone can be out of date.
                if (g.TintedBy is { IsActiveAndEnabled: true } by && by.TargetGraphic == g)
                    g.Record(this, node.ScreenRect, by.Tint, by.State);
                else if (sel?.TargetGraphic is { } other && other != g)
                    g.Record(this, node.ScreenRect, Color.White, SelectableState.Normal);
                else
                    g.Record(this, node.ScreenRect, tint, state);
            }
        }
        if (sel is UIDropdown dd && dd.IsActiveAndEnabled)
        {
            var r = node.ScreenRect;
            // The 28 units are the 8 of left margin plus 20 kept for the arrow. At scale 1 and a
            // width of 160 the caption spans 8 to 140 and the arrow 140 to 156.
            var inner = new Rect(r.X + 8 * node.Scale, r.Y, r.Width - 28 * node.Scale, r.Height);
            Add(new UiCommand(UiElement.Text, inner, dd.TextColor, null, dd.CaptionText, dd.FontSize * node.Scale, TextAnchor.MiddleLeft, false, false, false, dd, state));
            var arrow = new Rect(r.XMax - 20 * node.Scale, r.Y, 16 * node.Scale, r.Height);
            Add(new UiCommand(UiElement.Text, arrow, dd.TextColor, null, dd.Expanded ? "^" : "v", dd.FontSize * node.Scale, TextAnchor.MiddleCenter, true, false, false, dd, state));
        }
        else if (sel is UISlider sl && sl.IsActiveAndEnabled)
        {
            var r = node.ScreenRect;
            // The track is a quarter of the control's height, at least 2 pixels, and centred: a
            // height of 20 gives a track of 5 that starts 7.5 down.
            float trackH = Math.Max(2f, r.Height * 0.25f);
            var track = new Rect(r.X, r.Y + (r.Height - trackH) / 2f, r.Width, trackH);
            Add(new UiCommand(UiElement.Image, track, sl.TrackColor * tint, null, "", 0, TextAnchor.MiddleCenter, false, false, false, sl, state));
            Add(new UiCommand(UiElement.Image, track with { Width = r.Width * sl.NormalizedValue }, sl.FillColor * tint, null, "", 0, TextAnchor.MiddleCenter, false, false, false, sl, state));
            float hw = Math.Max(6f, r.Height * 0.5f);
            // Centred on the value, so at either end of the range half of the handle reaches past
            // the track.
            var handle = new Rect(r.X + r.Width * sl.NormalizedValue - hw / 2f, r.Y, hw, r.Height);
            Add(new UiCommand(UiElement.Image, handle, sl.HandleColor * tint, null, "", 0, TextAnchor.MiddleCenter, false, false, false, sl, state));
        }
        // Over the control, under whatever is drawn after it (a cover hides the focus with the control).
        if (sel != null && sel == Selected && _world.Input.Menu.UsingKeys && sel.IsActiveAndEnabled)
        {
            var r = node.ScreenRect;
            float grow = 3f * node.Scale;
            // Grows on all four sides: at scale 1 the frame starts 3 pixels further out and is 6
            // wider and higher than the control.
            var frame = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            Add(new UiCommand(UiElement.Focus, frame, sel.FocusColor, null, "", 2f * Math.Max(1f, node.Scale), TextAnchor.MiddleCenter, false, false, false, sel, state));
        }
    }

    private void RecordDropdownList(UIDropdown dd, Rect r, float scale)
    {
        var pointer = _world.Input.MousePosition;
        for (int i = 0; i < dd.Options.Count; i++)
        {
            // ItemRect also serves HitDropdownItem, so the rows drawn and the rows that can be
            // clicked stay the same.
            var item = dd.ItemRect(r, i, scale);
            // Both the row under the pointer and the chosen row are highlighted, so two can be lit
            // at once.
            var back = item.Contains(pointer) || i == dd.Value ? dd.ItemHighlightColor : dd.ListColor;
            Add(new UiCommand(UiElement.Image, item, back, null, "", 0, TextAnchor.MiddleCenter, false, false, false, dd, SelectableState.Normal));
            var text = new Rect(item.X + 8 * scale, item.Y, item.Width - 8 * scale, item.Height);
            Add(new UiCommand(UiElement.Text, text, dd.TextColor, null, dd.Options[i], dd.FontSize * scale, TextAnchor.MiddleLeft, false, false, false, dd, SelectableState.Normal));
        }
    }

    // ---- pointer ----------------------------------------------------------------------------------

    private enum PointerCall { Enter, Exit, Down, Up, Click, Drag }

    private void HandlePointer()
    {
        var input = _world.Input;
        var pos = input.MousePosition;
        var delta = pos - _lastPointer;
        _lastPointer = pos;
        // Has to be set before the event is built, so that Down already carries the new press
        // position.
        if (input.GetMouseButtonDown(MouseButton.Left))
            _pressPosition = pos;
        var ev = new PointerEvent(pos, delta, _pressPosition);

        // An option of an open list wins over any graphic beneath it, and its dropdown then counts
        // as the object hit.
        var item = HitDropdownItem(pos);
        var hitObject = item != null ? item.Value.Dropdown.GameObject : HitObject(pos);

        var hoverTarget = hitObject == null ? null : Handler<IPointerEnterHandler>(hitObject);
        // Compares handlers, not graphics: moving from a button's background to its label finds
        // the same button and sends nothing.
        if (hoverTarget != _hover)
        {
            // A destroyed object gets no Exit, but the new target is still entered.
            if (GameObject.IsAlive(_hover))
                Send(_hover!, PointerCall.Exit, ev);
            _hover = hoverTarget;
            if (_hover != null)
                Send(_hover, PointerCall.Enter, ev);
        }

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            _pressedItem = item;
            // The dropdown being pressed is spared. If the press closed it, the click on release
            // would toggle it open again.
            CloseDropdownsExcept(item?.Dropdown ?? (hitObject == null ? null : Handler<IPointerClickHandler>(hitObject)?.GetComponent<UIDropdown>()));
            // A press on an option leaves this null, so the dropdown gets no Down, Drag or Click
            // from it. Otherwise a handler of Down is preferred to one that only handles Click.
            _pressed = item != null ? null : hitObject == null ? null : Handler<IPointerDownHandler>(hitObject) ?? Handler<IPointerClickHandler>(hitObject);
            if (_pressed != null)
                Send(_pressed, PointerCall.Down, ev);
        }
        else if (_pressed != null && input.GetMouseButton(MouseButton.Left) && delta != Vector2.Zero && GameObject.IsAlive(_pressed))
        {
            // Goes to the object where the press began even when the pointer has left it, so a
            // slider can be dragged from outside its rectangle.
            Send(_pressed, PointerCall.Drag, ev);
        }

        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            // Pressing option 2 and releasing on option 3 picks nothing and leaves the list open.
            if (_pressedItem is { } pressedItem && item is { } releasedItem && pressedItem == releasedItem && GameObject.IsAlive(releasedItem.Dropdown.GameObject))
            {
                // Choose sets Value, which runs the bound operations and listeners at once; a
                // failure there must not stop the rest of the pass.
                try { releasedItem.Dropdown.Choose(releasedItem.Item); }
                catch (Exception ex) { _world.ReportCallbackFailure(releasedItem.Dropdown, "interface event", ex); }
            }
            else if (_pressed != null && GameObject.IsAlive(_pressed))
            {
                var pressed = _pressed;
                Send(pressed, PointerCall.Up, ev);
                var clickTarget = hitObject == null ? null : Handler<IPointerClickHandler>(hitObject);
                // Up is sent wherever the release happens, Click only if the release resolves to
                // the object that was pressed. Sliding off a button before letting go therefore
                // cancels the click.
                if (clickTarget == pressed)
                    Send(pressed, PointerCall.Click, ev);
            }
            _pressed = null;
            _pressedItem = null;
        }
    }

    private (UIDropdown Dropdown, int Item)? HitDropdownItem(Vector2 pos)
    {
        // Backwards, because where two open lists overlap the later node's list is drawn on top.
        for (int n = _nodes.Count - 1; n >= 0; n--)
        {
            if (_nodes[n].Control is not UIDropdown dd || !dd.Expanded || !dd.IsActiveAndEnabled)
                continue;
            for (int i = 0; i < dd.Options.Count; i++)
            {
                if (dd.ItemRect(_nodes[n].ScreenRect, i, _nodes[n].Scale).Contains(pos))
                    return (dd, i);
            }
        }
        return null;
    }

    private void CloseDropdownsExcept(UIDropdown? keep)
    {
        foreach (var s in _selectables)
        {
            if (s is UIDropdown dd && dd != keep && dd.Expanded)
                dd.Close();
        }
    }

    /// <summary>The top-most object under the pointer that takes it.</summary>
    private GameObject? HitObject(Vector2 pos)
    {
        // Later nodes are drawn over earlier ones, so the first match from the end is the visible
        // one; objects without a hit target let the pointer through.
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.HitTarget && n.ScreenRect.Contains(pos))
                return n.Object;
        }
        return null;
    }

    /// <summary>The object itself or its nearest ancestor with a component that handles <typeparamref name="T"/>.</summary>
    private static GameObject? Handler<T>(GameObject o) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                // A disabled component is passed over and the search goes on upwards. Interactable
                // is not looked at, so a greyed control still receives the event and decides for
                // itself.
                if (c is T && c is Behaviour { IsActiveAndEnabled: true })
                    return t.GameObject;
            }
        }
        return null;
    }

    private void Send(GameObject o, PointerCall call, PointerEvent e)
    {
        // A copy: a handler may add or remove components.
        _scratch.Clear();
        foreach (var c in o.Components)
            _scratch.Add(c);
        foreach (var c in _scratch)
        {
            // Checked per component during the loop, since an earlier handler of the same event
            // may have disabled this one.
            if (c is not Behaviour { IsActiveAndEnabled: true } b)
                continue;
            try
            {
                switch (call)
                {
                    case PointerCall.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(e); break;
                    case PointerCall.Exit when c is IPointerExitHandler h: h.OnPointerExit(e); break;
                    case PointerCall.Down when c is IPointerDownHandler h: h.OnPointerDown(e); break;
                    case PointerCall.Up when c is IPointerUpHandler h: h.OnPointerUp(e); break;
                    case PointerCall.Click when c is IPointerClickHandler h: h.OnPointerClick(e); break;
                    case PointerCall.Drag when c is IDragHandler h: h.OnDrag(e); break;
                }
            }
            catch (Exception ex)
            {
                // Reported per component, so the remaining ones still receive the event.
                _world.ReportCallbackFailure(b, "interface event", ex);
            }
        }
    }

    // ---- keyboard and gamepad navigation ----------------------------------------------------------

    private void HandleNavigation()
    {
        var menu = _world.Input.Menu;
        if (Selected != null && (!Selected.IsActiveAndEnabled || Selected.IsDestroyed || !Selected.Interactable))
            Selected = null;
        // The immediate-mode interface is drawn in front: while it shows buttons the keys are its. A locked
        // cursor means the game is being played: Space and the arrows are then the player's, not a menu's.
        if (_world.Gui.HasButtons || _world.Cursor.LockState == Platform.CursorLock.Locked)
            return;
        if (menu.Cancel)
        {
            // An open list is closed first: backing out of a list must not leave the whole panel.
            if (OpenDropdown() is { } open)
            {
                menu.TakeCancel();
                open.Close();
                return;
            }
            var back = CancelButton();
            if (back != null)
            {
                menu.TakeCancel();
                try { back.Press(); }
                catch (Exception ex) { _world.ReportCallbackFailure(back, "interface navigation", ex); }
                return;
            }
        }
        if (Selected == null)
        {
            bool asked = menu.HasMove || menu.Submit;
            if (!asked && !menu.UsingKeys)
                return;
            // A panel that just appeared takes the focus at its first control; a press with nothing
            // focused only shows where the focus is, so it cannot set off a control the player has not seen.
            Selected = Returning() ?? FirstSelectable();
            if (Selected != null && asked)
            {
                menu.TakeMove(out _, out _);
                menu.TakeSubmit();
            }
            return;
        }
        var current = Selected;
        try
        {
            if (menu.Submit && current is ISubmitHandler submit)
            {
                menu.TakeSubmit();
                submit.OnSubmit();
                return;
            }
            if (!menu.TakeMove(out int dx, out int dy))
                return;
            if (current is IMoveHandler m && m.OnMove(dx, dy))
                return;
            var next = Neighbour(current, dx, dy);
            if (next != null)
                Selected = next;
        }
        catch (Exception ex)
        {
            _world.ReportCallbackFailure(current, "interface navigation", ex);
        }
    }

    private UIDropdown? OpenDropdown()
    {
        foreach (var s in _selectables)
        {
            if (s is UIDropdown { Expanded: true, IsActiveAndEnabled: true } dd)
                return dd;
        }
        return null;
    }

    /// <summary>The button that Escape and the pad's east button press: the first usable one marked as the way back.</summary>
    private UIButton? CancelButton()
    {
        // Walks this pass's nodes, so with several candidates the one on the back-most canvas,
        // earliest in its tree, is pressed.
        foreach (var n in _nodes)
        {
            if (n.Control is UIButton { Cancel: true, Interactable: true, IsActiveAndEnabled: true } b)
                return b;
        }
        return null;
    }

    // Controls whose panel was put away while they had the focus, newest last: when their panel shows again (back
    // from a list that took its place), the focus returns to the control that opened the list, not the first one.
    private readonly List<Selectable> _left = new(LeftKept);
    private const int LeftKept = 4;

    private void Remember(Selectable s)
    {
        _left.Remove(s);
        if (_left.Count == LeftKept)
            _left.RemoveAt(0);
        _left.Add(s);
    }

    private Selectable? Returning()
    {
        for (int i = _left.Count - 1; i >= 0; i--)
        {
            var s = _left[i];
            if (s.IsDestroyed)
            {
                _left.RemoveAt(i);
                continue;
            }
            if (s.IsActiveAndEnabled && s.Interactable && IsDrawn(s))
            {
                _left.RemoveAt(i);
                return s;
            }
        }
        return null;
    }

    private bool IsDrawn(Selectable s)
    {
        foreach (var n in _nodes)
        {
            if (n.Control == s)
                return true;
        }
        return false;
    }

    private Selectable? FirstSelectable()
    {
        // Node order makes this the first control in the hierarchy, not the first one enabled.
        foreach (var n in _nodes)
        {
            var s = n.Control;
            if (s != null && s.IsActiveAndEnabled && s.Interactable)
                return s;
        }
        return null;
    }

    private Selectable? Neighbour(Selectable from, int dx, int dy)
    {
        var origin = RectOf(from);
        Selectable? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var s in _selectables)
        {
            if (s == from || !s.IsActiveAndEnabled || !s.Interactable)
                continue;
            float score = FocusSearch.Score(origin, RectOf(s), dx, dy);
            // The lowest score wins, and a tie keeps the control registered earlier. A score of
            // positive infinity can never pass this test, so it rules a candidate out.
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>
    /// Screen pixels make controls on canvases of different scale comparable; a control without a
    /// UIRect counts as an empty rectangle at the origin.
    /// </summary>
    private static Rect RectOf(Selectable s) => s.GetComponent<UIRect>()?.ScreenRect ?? default;

    /// <summary>Finds the first drawn text command whose text (markup removed) equals <paramref name="text"/>; for tests and tools.</summary>
    public UiCommand? FindText(string text)
    {
        foreach (var c in _commands)
        {
            // The raw text is compared first, so markup is stripped only when that fails.
            if (c.Element == UiElement.Text && (c.Text == text || Gui.RichText.Strip(c.Text) == text))
                return c;
        }
        return null;
    }
}
