using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a retained interface. Its rectangle covers the screen; with <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// one canvas unit is scaled so that the reference size fits, matching width (0) or height (1) or between.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public float ReferenceWidth { get; set; } = 768f;
    public float ReferenceHeight { get; set; } = 432f;
    public float Match { get; set; } = 0.5f;
    /// <summary>Canvases with a higher order are drawn over lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// The least layout area, in canvas units, its contents need (a panel's size, with its margin); 0 for none.
    /// The player's interface scale grows this canvas only as far as that area still fits on the screen.
    /// </summary>
    public float MinWidth { get; set; }
    public float MinHeight { get; set; }

    /// <summary>The player's interface scale as this canvas takes it on a screen of the given size (see <see cref="MinWidth"/>).</summary>
    public float PlayerScaleFor(int screenWidth, int screenHeight, float playerScale)
    {
        if (playerScale <= 1f || (MinWidth <= 0f && MinHeight <= 0f))
            return playerScale;
        float baseScale = ScaleFor(screenWidth, screenHeight);
        float fit = float.PositiveInfinity;
        if (MinWidth > 0f)
            fit = Math.Min(fit, screenWidth / baseScale / MinWidth);
        if (MinHeight > 0f)
            fit = Math.Min(fit, screenHeight / baseScale / MinHeight);
        return Math.Clamp(fit, 1f, playerScale);
    }

    internal int Order;

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceWidth <= 0 || ReferenceHeight <= 0)
            return 1f;
        float lw = MathF.Log2(screenWidth / ReferenceWidth);
        float lh = MathF.Log2(screenHeight / ReferenceHeight);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(Match, 0f, 1f));
    }

    protected override void OnEnable() => World.Ui.Register(this);
    protected override void OnDisable() => World.Ui.Unregister(this);
}

/// <summary>
/// Placement of an interface element inside its parent's rectangle: anchors (fractions of the parent,
/// 0,0 top-left), a pivot, an offset of the pivot from the anchors and a size added to the anchor span.
/// Objects without one fill their parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 30f);

    /// <summary>This element's rectangle for a parent rectangle, both in canvas units.</summary>
    public Rect Layout(Rect parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width;
        float ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X;
        float h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>Where the last interface pass placed it, in screen pixels.</summary>
    public Rect ScreenRect { get; internal set; }
}
