using Nightlens.Engine.Core;

namespace Nightlens.Engine.UI;

/// <summary>A control showing one of several options; a click opens the list below it, a click on an option picks it.</summary>
public sealed class UIDropdown : Selectable, IPointerClickHandler, ISubmitHandler, IMoveHandler
{
    private int _value;

    public List<string> Options { get; set; } = [];
    public List<OperationBinding> OnValueChanged { get; set; } = [];
    public float FontSize { get; set; } = 14f;
    public Color TextColor { get; set; } = Color.Black;
    public Color ListColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color ItemHighlightColor { get; set; } = new(0.75f, 0.85f, 1f);
    /// <summary>Height of one option of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 24f;

    public bool Expanded { get; private set; }

    /// <summary>The chosen option; setting it to another option calls the bound operations with the new index.</summary>
    public int Value
    {
        get => _value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value)
                return;
            _value = v;
            Notify();
        }
    }

    public void SetValueWithoutNotify(int value) => _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    public string CaptionText => _value >= 0 && _value < Options.Count ? Options[_value] : "";

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable)
            Expanded = !Expanded;
    }

    public void OnSubmit()
    {
        if (Interactable)
            Expanded = !Expanded;
    }

    /// <summary>Closed, left and right step through the options (the focus moves up and down); open, up and down do.</summary>
    public bool OnMove(int dx, int dy)
    {
        if (!Interactable)
            return false;
        if (!Expanded)
        {
            if (dx == 0 || Options.Count == 0)
                return false;
            Value = Math.Clamp(_value + dx, 0, Options.Count - 1);
            return true;
        }
        if (dy == 0)
            return true;
        Value = _value + dy;
        return true;
    }

    public void Close() => Expanded = false;

    protected override void OnDisable()
    {
        Expanded = false;
        base.OnDisable();
    }

    internal Rect ItemRect(Rect screenRect, int index, float scale) =>
        new(screenRect.X, screenRect.YMax + index * ItemHeight * scale, screenRect.Width, ItemHeight * scale);

    /// <summary>Picks an option of the open list.</summary>
    internal void Choose(int index)
    {
        Expanded = false;
        Value = index;
    }

    /// <summary>Raised after the bound operations when the value changes, for code that listens.</summary>
    public event Action? ValueChanged;

    private void Notify()
    {
        foreach (var op in OnValueChanged)
            op.Invoke(World.Log, _value);
        ValueChanged?.Invoke();
    }
}

/// <summary>A control choosing a number in a range by dragging along it.</summary>
public sealed class UISlider : Selectable, IDragHandler, IMoveHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>How far a left or right press moves the value; 0 for a tenth of the range (one for whole numbers).</summary>
    public float Step { get; set; }
    public List<OperationBinding> OnValueChanged { get; set; } = [];
    public Color TrackColor { get; set; } = new(0.3f, 0.3f, 0.3f);
    public Color FillColor { get; set; } = new(0.85f, 0.85f, 0.85f);
    public Color HandleColor { get; set; } = Color.White;

    /// <summary>The value, kept within the range (and whole when asked); a change calls the bound operations.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value)
                return;
            _value = v;
            foreach (var op in OnValueChanged)
                op.Invoke(World.Log, _value);
            ValueChanged?.Invoke();
        }
    }

    /// <summary>Raised after the bound operations when the value changes, for code that listens.</summary>
    public event Action? ValueChanged;

    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    /// <summary>Position of the value in the range, 0..1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = MinValue;
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position.X);
    }

    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position.X);

    public bool OnMove(int dx, int dy)
    {
        if (dx == 0 || !Interactable)
            return false;
        float step = Step > 0f ? Step : WholeNumbers ? 1f : (MaxValue - MinValue) / 10f;
        Value = _value + dx * step;
        return true;
    }

    private void SetFromPointer(float x)
    {
        if (!Interactable)
            return;
        var r = GetComponent<UIRect>()?.ScreenRect ?? default;
        if (r.Width <= 0)
            return;
        float t = Math.Clamp((x - r.X) / r.Width, 0f, 1f);
        Value = MinValue + (MaxValue - MinValue) * t;
    }
}
