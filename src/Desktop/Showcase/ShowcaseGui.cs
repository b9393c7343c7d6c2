/*
 * Draws a small window from OnGui, keeping the click count and the typed text in fields because
 * the controls are issued afresh on each call.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;

namespace Nightlens.Desktop.Showcase;

/// <summary>The showcase's immediate-mode window: a button that counts, rich-text labels, a picture and a text field.</summary>
public sealed class ShowcaseGui : Behaviour
{
    public Texture? picture;
    private int _clicks;
    private string _typed = "Dogé";

    public int Clicks => _clicks;

    protected override void OnGui()
    {
        var gui = World.Gui;
        int w = gui.ScreenWidth;
        // The left edge at w - 262 and the width of 252 leave a 10-pixel margin on the right.
        var area = new Rect(w - 262, 10, 252, 178);
        gui.BeginWindow(1, area, "Immediate mode");
        // The caption is chosen before the click is counted, so a new count shows from the next
        // call.
        if (gui.Button(new Rect(12, 28, 110, 30), _clicks == 0 ? "Button" : $"Clicked {_clicks}"))
            _clicks++;
        gui.DrawTexture(new Rect(134, 28, 30, 30), picture);
        gui.Label(new Rect(12, 66, 230, 44), "<b>Bold</b>, <i>italic</i>, <color=#ffcc33>gold</color> and <size=20>big</size> text");
        _typed = gui.TextField(new Rect(12, 136, 228, 28), _typed, 24);
        gui.EndWindow();
    }
}
