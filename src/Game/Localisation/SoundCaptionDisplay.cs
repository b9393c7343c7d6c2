using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;

namespace Nightlens.Game.Localisation;

/// <summary>
/// Draws the sound captions, when the option is on, in a column of small dark plates: in a chapter in the screen
/// layout's column at the right (see <see cref="Guidance.HudPlan"/>), right-aligned, the newest at the bottom, a
/// long caption on two lines; elsewhere at the upper left, under the camera's corner marks, the newest on top.
/// </summary>
public sealed class SoundCaptionDisplay : Behaviour
{
    private readonly GuiStyle _style = new() { Alignment = TextAnchor.MiddleLeft, Padding = 0f, TextColor = new Color(0.85f, 0.95f, 0.82f) };
    private readonly GuiStyle _plate = new() { Background = new Color(0f, 0f, 0f, 0.72f) };

    protected override void OnUpdate() => SoundCaptions.For(World).Expire(World.Clock.Time);

    protected override void OnGui()
    {
        var captions = SoundCaptions.For(World);
        if (!captions.Show || captions.Lines.Count == 0)
            return;
        if (Guidance.HudLayout.Find(World) is { } layout)
        {
            if (layout.Shown)
                InColumn(captions, layout.Plan.Captions, layout.Plan.CaptionFont);
            return;
        }
        var gui = World.Gui;
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        int size = Math.Max(12, h / 30);
        _style.FontSize = size;
        float lineHeight = size * 1.6f;
        float x = w / 24f + 25f, top = h * 0.2f;
        var lines = captions.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var text = lines[i].Owner.Caption();
            float width = Math.Min(w * 0.45f, text.Length * size * 0.55f + size);
            var plate = new Rect(x, top + i * (lineHeight + 4f), width, lineHeight);
            gui.Box(plate, "", _plate);
            gui.Label(new Rect(plate.X + size * 0.5f, plate.Y, plate.Width - size, plate.Height), text, _style);
        }
    }

    private readonly GuiStyle _wrapped = new() { Alignment = TextAnchor.MiddleRight, WordWrap = true, Padding = 0f, TextColor = new Color(0.85f, 0.95f, 0.82f) };

    // Right-aligned plates up from the column's bottom, newest first; those that no longer fit are the oldest, left out.
    private void InColumn(SoundCaptions captions, Rect column, int size)
    {
        var gui = World.Gui;
        _wrapped.FontSize = size;
        float lineHeight = size * 1.6f, bottom = column.YMax;
        var lines = captions.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var text = lines[i].Owner.Caption();
            float natural = text.Length * size * 0.55f + size;
            int rows = natural > column.Width ? 2 : 1;
            float width = Math.Min(column.Width, natural);
            float height = rows == 1 ? lineHeight : size * 2.6f;
            if (bottom - height < column.Y)
                break;
            var plate = new Rect(column.XMax - width, bottom - height, width, height);
            gui.Box(plate, "", _plate);
            gui.Label(new Rect(plate.X + size * 0.5f, plate.Y, plate.Width - size, plate.Height), text, _wrapped);
            bottom -= height + 4f;
        }
    }
}
