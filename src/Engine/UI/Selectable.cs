using Nightlens.Engine.Core;

namespace Nightlens.Engine.UI;

public enum SelectableState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A control that reacts to the pointer and to keyboard navigation. Its colour tints tint the graphics of
/// its own object by state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable { get; set; } = true;
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>The frame drawn around the control while it has the keyboard and gamepad focus.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.9f, 0.55f, 1f);

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    private Graphic? _targetGraphic;

    /// <summary>
    /// The graphic that shows the control's states, wherever it sits; when set, only it is tinted. Null tints
    /// the graphics on the control's own object.
    /// </summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            if (value != null)
                value.TintedBy = this;
        }
    }

    public SelectableState State =>
        !Interactable ? SelectableState.Disabled :
        IsPressed ? SelectableState.Pressed :
        IsHovered ? SelectableState.Highlighted :
        World.Ui.Selected == this ? SelectableState.Selected :
        SelectableState.Normal;

    public Color Tint => State switch
    {
        SelectableState.Disabled => DisabledColor,
        SelectableState.Pressed => PressedColor,
        SelectableState.Highlighted => HighlightedColor,
        SelectableState.Selected => SelectedColor,
        _ => NormalColor,
    };

    public virtual void OnPointerEnter(PointerEvent e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEvent e) => IsHovered = false;
    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        IsPressed = true;
        World.Ui.Selected = this;
    }
    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;

    protected override void OnEnable() => World.Ui.AddSelectable(this);

    protected override void OnDisable()
    {
        IsHovered = IsPressed = false;
        World.Ui.RemoveSelectable(this);
    }
}

/// <summary>A button: a click calls each bound operation in order, after its click sound.</summary>
public sealed class UIButton : Selectable, IPointerClickHandler, ISubmitHandler
{
    public List<OperationBinding> OnClick { get; set; } = [];

    /// <summary>The way back of its panel: Escape and the pad's east button press it.</summary>
    public bool Cancel { get; set; }

    /// <summary>Played through <see cref="SoundSource"/> (or an audio source on the button) when clicked.</summary>
    public Audio.AudioClip? ClickSound { get; set; }
    public Audio.AudioSource? SoundSource { get; set; }

    /// <summary>Raised after the bound operations, for code that listens.</summary>
    public event Action? Clicked;

    public void OnPointerClick(PointerEvent e) => Press();

    public void OnSubmit() => Press();

    /// <summary>What a click does.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        if (ClickSound != null)
            (SoundSource ?? GetComponent<Audio.AudioSource>())?.PlayOneShot(ClickSound);
        foreach (var op in OnClick)
            op.Invoke(World.Log);
        Clicked?.Invoke();
    }
}
