/*
 * Turns the screen pictures and the two interface command records held by the world into raylib
 * draw calls. Draw runs three passes in a fixed order, and what a later pass draws covers what an
 * earlier one drew. The passes share the small helpers below, which skip fully transparent colours
 * and convert engine rectangles and colours to raylib's. Pictures are looked up in the
 * TextureLibrary, and text goes to the TextDrawer, which does the layout. No state of its own
 * changes between frames.
 */
using System.Numerics;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.UI;
using Raylib_cs;
using Color = Nightlens.Engine.Core.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Nightlens.Desktop.Interface;

/// <summary>
/// Draws over the 3D picture, in this order: the legacy screen pictures, the retained interface's record,
/// then the immediate-mode interface's record (already sorted back to front).
/// </summary>
internal sealed class InterfaceDrawer
{
    private readonly TextureLibrary _textures;
    private readonly TextDrawer _text;

    public InterfaceDrawer(TextureLibrary textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    /// <summary>
    /// Width and height scale only the screen pictures; the rectangles in both command records are
    /// used as they stand. RealTime only drives the blinking caret.
    /// </summary>
    public void Draw(World world, int width, int height)
    {
        DrawScreenTextures(world, width, height);
        DrawRetained(world.Ui.Commands);
        DrawImmediate(world.Gui.Commands, world.Clock.RealTime);
    }

    private void DrawScreenTextures(World world, int width, int height)
    {
        var pictures = world.Rendering.ScreenTextures;
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            if (!p.IsActiveAndEnabled || p.Color.A <= 0f)
                continue;
            // Area is in fractions of the window: at a width of 1280, X 0.25 and Width 0.5 become
            // 320 and 640 pixels.
            var a = p.Area;
            var rect = new Rect(a.X * width, a.Y * height, a.Width * width, a.Height * height);
            if (p.Texture != null)
                DrawTexture(p.Texture, rect, p.Color);
            else
                Fill(rect, p.Color);
        }
    }

    private void DrawRetained(IReadOnlyList<UiCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Color.A <= 0f)
                continue;
            // A focus command has no text, so its FontSize carries the thickness of the frame,
            // which Outline clamps to 1 to 8.
            if (c.Element == UiElement.Focus)
            {
                Outline(c.Rect, c.FontSize, c.Color);
            }
            else if (c.Element == UiElement.Image)
            {
                if (c.Texture != null)
                    DrawTexture(c.Texture, c.Source is UIImage { PreserveAspect: true } ? Fit(c.Rect, c.Texture) : c.Rect, c.Color);
                else
                    Fill(c.Rect, c.Color);
            }
            else
            {
                // The colour travels in the style and the tint stays white, so it is not
                // multiplied in twice. A run with its own colour replaces the command's colour
                // altogether.
                _text.Draw(c.Text, c.Rect, new TextStyle(c.FontSize, c.Color, c.Bold, c.Italic, c.Alignment, true, c.RichText), Color.White);
            }
        }
    }

    private void DrawImmediate(ReadOnlySpan<GuiCommand> commands, double realTime)
    {
        foreach (var c in commands)
        {
            var s = c.Style;
            var tint = c.Tint;
            switch (c.Element)
            {
                case GuiElement.Texture:
                    // Without a texture nothing is drawn, unlike a retained image, which becomes a
                    // flat fill.
                    if (c.Texture != null)
                        DrawTexture(c.Texture, c.Rect, tint);
                    break;
                case GuiElement.Label:
                    DrawText(c.Text, c.Rect, s, s.TextColor, tint);
                    break;
                case GuiElement.Button:
                    // Focused shares the hover colours, so the outline drawn after the text is
                    // what tells the two apart.
                    var (back, fore) = c.State switch
                    {
                        GuiState.Active => (s.ActiveBackground, s.ActiveTextColor),
                        GuiState.Hover or GuiState.Focused => (s.HoverBackground, s.HoverTextColor),
                        _ => (s.Background, s.TextColor),
                    };
                    Panel(c.Rect, s, back, tint);
                    DrawText(c.Text, c.Rect, s, fore, tint);
                    if (c.State == GuiState.Focused)
                        Outline(c.Rect, 2f, s.FocusBorder * tint);
                    break;
                case GuiElement.TextField:
                    Panel(c.Rect, s, c.State == GuiState.Focused ? Brighter(s.Background) : s.Background, tint);
                    // The caret is on for half a second and off for the next: at 0.3 s the product
                    // truncates to 0 (shown), at 0.7 s to 1 (hidden), at 1.2 s to 2 (shown).
                    bool caret = c.State == GuiState.Focused && (int)(realTime * 2) % 2 == 0;
                    // Markup is off so that typed tags appear as typed. The caret is part of the
                    // string, so a focused empty field still draws one.
                    DrawText(caret ? c.Text + "|" : c.Text, c.Rect, s, s.TextColor, tint, rich: false);
                    break;
                default: // Window and Box
                    Panel(c.Rect, s, s.Background, tint);
                    DrawText(c.Text, c.Rect, s, s.TextColor, tint);
                    break;
            }
        }
    }

    private void Panel(Rect r, GuiStyle s, Color back, Color tint)
    {
        // A background colour with no alpha would make the texture invisible, so the texture then
        // takes the tint alone. The border comes last, to lie on top of the background.
        if (s.BackgroundTexture != null)
            DrawTexture(s.BackgroundTexture, r, back.A > 0f ? back * tint : tint);
        else
            Fill(r, back * tint);
        var border = s.Border * tint;
        if (border.A > 0f)
            Raylib.DrawRectangleLinesEx(ToRaylib(r), 1f, SceneDrawer.ToRaylib(border));
    }

    private void DrawText(string text, Rect r, GuiStyle s, Color color, Color tint, bool rich = true)
    {
        if (string.IsNullOrEmpty(text))
            return;
        // Negative, infinite or NaN padding counts as none. Too much padding gives an empty width,
        // not a negative one: 100 wide with 8 leaves 84, with 60 leaves 0.
        float pad = float.IsFinite(s.Padding) ? Math.Max(0f, s.Padding) : 0f;
        var inner = new Rect(r.X + pad, r.Y + pad, Math.Max(0f, r.Width - 2 * pad), Math.Max(0f, r.Height - 2 * pad));
        _text.Draw(text, inner, new TextStyle(s.FontSize, color, s.Bold, false, s.Alignment, s.WordWrap, rich), tint);
    }

    private void DrawTexture(Engine.Rendering.Texture texture, Rect r, Color tint)
    {
        // Tested before the lookup, so an invisible picture never asks the library for its
        // texture.
        if (tint.A <= 0f)
            return;
        var t = _textures.Get(texture);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), ToRaylib(r), Vector2.Zero, 0f, SceneDrawer.ToRaylib(tint));
    }

    // Inside the rectangle, so a focused control that fills the screen still shows its frame.
    private static void Outline(Rect r, float thickness, Color c)
    {
        if (c.A > 0f && r.Width > 0f && r.Height > 0f)
            Raylib.DrawRectangleLinesEx(ToRaylib(r), Math.Clamp(thickness, 1f, 8f), SceneDrawer.ToRaylib(c));
    }

    private static void Fill(Rect r, Color c)
    {
        if (c.A > 0f)
            Raylib.DrawRectangleRec(ToRaylib(r), SceneDrawer.ToRaylib(c));
    }

    /// <summary>The largest rectangle of the picture's shape centred in <paramref name="r"/>.</summary>
    internal static Rect Fit(Rect r, Engine.Rendering.Texture texture)
    {
        float aspect = texture.Width / (float)texture.Height;
        // A 200x100 rectangle and a square picture compare 2 with 1, so the height limits: the
        // result is 100 wide, moved 50 to the right. The lower bound on the height avoids dividing
        // by zero for a flat rectangle.
        if (r.Width / Math.Max(r.Height, 1e-6f) > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }

    /// <summary>
    /// Each channel stops at 1, and alpha is kept, so a transparent field background stays
    /// transparent when focused.
    /// </summary>
    private static Color Brighter(Color c) => new(Math.Min(1f, c.R + 0.06f), Math.Min(1f, c.G + 0.06f), Math.Min(1f, c.B + 0.06f), c.A);

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
