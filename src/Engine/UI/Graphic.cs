using Nightlens.Engine.Core;

namespace Nightlens.Engine.UI;

/// <summary>
/// Something the retained interface draws. Its drawn opacity is the colour's alpha times a separate
/// fade value (<see cref="DrawAlpha"/>) that fades can move without touching the colour.
/// </summary>
public abstract class Graphic : Behaviour
{
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fadeRealTime;
    private bool _fading;
    private long _fadeStartFrame = -1;

    public Color Color { get; set; } = Color.White;

    /// <summary>The control whose target graphic this was made last.</summary>
    internal Selectable? TintedBy;

    /// <summary>Takes the pointer; false lets clicks pass through to what is below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The fade multiplier, 0..1.</summary>
    public float DrawAlpha { get; private set; } = 1f;

    /// <summary>Sets the fade multiplier at once and cancels a running fade.</summary>
    public void SetDrawAlpha(float alpha)
    {
        DrawAlpha = MathX.Clamp01(float.IsNaN(alpha) ? 0f : alpha);
        _fading = false;
    }

    /// <summary>Fades the multiplier to <paramref name="alpha"/> over <paramref name="duration"/> seconds of game time (or real time).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = false)
    {
        alpha = MathX.Clamp01(float.IsNaN(alpha) ? 0f : alpha);
        if (!(duration > 0f))
        {
            SetDrawAlpha(alpha);
            return;
        }
        _fadeFrom = DrawAlpha;
        _fadeTo = alpha;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeRealTime = ignoreTimeScale;
        _fading = true;
        // A fade asked for during a frame starts counting with the next one.
        _fadeStartFrame = Owner?.World.Clock.FrameCount ?? -1;
    }

    public bool IsFading => _fading;

    /// <summary>The colour as drawn: alpha includes the fade multiplier.</summary>
    public Color DrawnColor => Color with { A = Color.A * DrawAlpha };

    internal void AdvanceFade(float gameDelta, float realDelta, long frame)
    {
        if (!_fading || frame == _fadeStartFrame)
            return;
        _fadeElapsed += _fadeRealTime ? realDelta : gameDelta;
        float t = Math.Min(1f, _fadeElapsed / _fadeDuration);
        DrawAlpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1f)
            _fading = false;
    }

    internal abstract void Record(UiSystem ui, Rect screenRect, Color tint, SelectableState state);
}

/// <summary>A picture or a plain coloured rectangle.</summary>
public sealed class UIImage : Graphic
{
    public Rendering.Texture? Texture { get; set; }
    public bool PreserveAspect { get; set; }

    internal override void Record(UiSystem ui, Rect screenRect, Color tint, SelectableState state) =>
        ui.Add(new UiCommand(UiElement.Image, screenRect, DrawnColor * tint, Texture, "", 0, TextAnchor.MiddleCenter, false, false, false, this, state));
}

/// <summary>A text label.</summary>
public sealed class UIText : Graphic
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 14f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Bold { get; set; }
    public bool Italic { get; set; }
    /// <summary>Reads size, colour, bold and italic markup in the text.</summary>
    public bool RichText { get; set; } = true;

    public UIText() => RaycastTarget = false;

    internal override void Record(UiSystem ui, Rect screenRect, Color tint, SelectableState state) =>
        ui.Add(new UiCommand(UiElement.Text, screenRect, DrawnColor * tint, null, Text ?? "", FontSize * ui.CurrentScale, Alignment, Bold, Italic, RichText, this, state));
}
