/*
 * Sets a world's subtitle options, shows one line through AdventureEngine, and inspects what the
 * headless interface drew in the next frame. The label must be there only when subtitles are on,
 * with the font size the options compute for the screen height and a box behind it when asked.
 */
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Subtitles;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;

namespace Nightlens.Adventure.Tests;

/// <summary>The player's subtitle options as the engine object draws the line.</summary>
public class SubtitleOptionsTests
{
    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, true)]
    [InlineData(false, 0, true)]
    public void Subtitles_are_drawn_at_the_chosen_size_on_a_box_when_asked_and_not_at_all_when_off(bool show, int size, bool box)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 768, ScreenHeight = 432 });
        var options = SubtitleOptions.For(host.World);
        (options.Show, options.Size, options.Box) = (show, size, box);
        var engine = AdventureEngine.Ensure(host.World);
        host.Step();
        engine.ShowSubtitle("Do not look back.", 5);
        host.Step();
        var line = host.World.Gui.FindDrawn(GuiElement.Label, "Do not look back.");
        Assert.Equal(show, line != null);
        if (!show)
            return;
        Assert.Equal(options.FontSize(432), line!.Value.Style.FontSize);
        // The integer division gives 21, so size 2 must be drawn larger than 21 pixels on this
        // screen.
        Assert.True(size < 2 || line.Value.Style.FontSize > 432 / 20);
        // Looks for a box covering the point 4 pixels above the label's lower edge, at its
        // horizontal centre.
        bool boxed = host.World.Gui.Commands.ToArray().Any(c => c.Element == GuiElement.Box && c.Rect.Contains(line.Value.Rect.Center with { Y = line.Value.Rect.YMax - 4 }));
        Assert.Equal(box, boxed);
    }
}
