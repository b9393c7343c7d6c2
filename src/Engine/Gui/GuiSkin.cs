/*
 * Holds the look of immediate-mode elements as plain settable data; nothing here draws.
 * ImmediateGui takes the style passed to a call, else the matching one from the current skin, and
 * falls back to the shared default skin when none is set. Each recorded command keeps a reference
 * to its style, so a change made later in the same pass also affects elements already recorded.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Gui;

/// <summary>How one kind of immediate-mode element looks in its normal, hover and pressed states.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; } = 14;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool WordWrap { get; set; }
    public float Padding { get; set; } = 4f;
    public Color TextColor { get; set; } = Color.White;
    public Color HoverTextColor { get; set; } = Color.White;
    public Color ActiveTextColor { get; set; } = Color.White;
    public Color Background { get; set; } = Color.Clear;
    public Color HoverBackground { get; set; } = Color.Clear;
    public Color ActiveBackground { get; set; } = Color.Clear;
    public Color Border { get; set; } = Color.Clear;
    /// <summary>The frame drawn around a button while it has the keyboard and gamepad focus.</summary>
    public Color FocusBorder { get; set; } = new(1f, 0.9f, 0.55f, 1f);
    public Texture? BackgroundTexture { get; set; }

    /// <summary>
    /// Shallow: setting a property on the copy leaves this style alone, so a variant can be made
    /// without altering the skin it came from.
    /// </summary>
    public GuiStyle Copy() => (GuiStyle)MemberwiseClone();
}

/// <summary>A set of styles for the immediate-mode interface; scenes name skins as assets.</summary>
public sealed class GuiSkin
{
    public string Name { get; set; } = "default";
    /// <summary>
    /// DrawTexture also records this style with its command, having no style parameter of its own.
    /// </summary>
    public GuiStyle Box { get; set; } = new() { Background = new Color(0.1f, 0.1f, 0.1f, 0.8f) };
    /// <summary>
    /// ActiveTextColor is not set here, so it stays white from GuiStyle while the hover text is
    /// tinted.
    /// </summary>
    public GuiStyle Button { get; set; } = new()
    {
        Background = new Color(0.22f, 0.22f, 0.22f, 0.92f),
        HoverBackground = new Color(0.32f, 0.32f, 0.32f, 0.95f),
        ActiveBackground = new Color(0.12f, 0.12f, 0.12f, 1f),
        Border = new Color(0.5f, 0.5f, 0.5f, 1f),
        HoverTextColor = new Color(1f, 0.95f, 0.7f),
    };
    public GuiStyle Label { get; set; } = new() { Alignment = TextAnchor.UpperLeft, WordWrap = true, Padding = 0f };
    public GuiStyle Window { get; set; } = new()
    {
        Alignment = TextAnchor.UpperCenter,
        Background = new Color(0.08f, 0.08f, 0.08f, 0.9f),
        Border = new Color(0.45f, 0.45f, 0.45f, 1f),
    };
    public GuiStyle TextField { get; set; } = new()
    {
        Alignment = TextAnchor.MiddleLeft,
        Background = new Color(0.02f, 0.02f, 0.02f, 0.9f),
        Border = new Color(0.5f, 0.5f, 0.5f, 1f),
    };

    /// <summary>
    /// One instance per process, so a change to its styles reaches all worlds that draw without a
    /// skin.
    /// </summary>
    public static GuiSkin Default { get; } = new();
}
