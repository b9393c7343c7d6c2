using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// The title asks for 768 × 432 in full screen; the test display has only its own 1920 × 1080 mode, as many
/// monitors lack 768 × 432. The game must then lay out, draw and take clicks at the size really shown.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FullScreenWindowTests : WindowTest
{
    [WindowFact]
    public void Full_screen_in_a_mode_the_monitor_lacks_fills_the_monitor_and_clicks_land_where_drawn()
    {
        const int Width = 1920, Height = 1080;
        using var headless = new HeadlessHost(new HostOptions
        {
            ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All, ScreenWidth = Width, ScreenHeight = Height,
        });
        Assert.True(headless.Start(), string.Join("\n", headless.Errors));
        headless.Step();
        // What the window reports once full screen has taken the monitor's mode.
        headless.World.Screen.ReportSize(Width, Height, fullScreen: true);
        headless.Step();
        var french = headless.World.Gui.FindDrawn(GuiElement.Button, "Français (BETA)")!.Value.Rect;

        var shot = Path.Combine(Folder, "full.png");
        var script = Path.Combine(Folder, "full.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            at 2.5s screenshot {shot}
            at 2.7s click {french.Center.X:0},{french.Center.Y:0}
            at 3.1s quit
            """));
        // The switch to the monitor's mode takes a few frames; the script leaves it time to settle.
        var run = GameProcess.Run(["--input", script, "--mute", "--data-dir", Folder]);
        Assert.True(run.ExitCode == 0, run.Errors);

        var image = PngImage.Load(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        int letters = 0;
        for (int y = (int)french.Y; y < (int)french.YMax; y++)
            for (int x = (int)french.X; x < (int)french.XMax; x++)
            {
                var (r, g, _) = image[x, y];
                if (r > 140 && g > 190) letters++;
            }
        Assert.True(letters > 100, $"only {letters} letter pixels in the French button at {french}");

        using var stored = new HeadlessHost(new HostOptions { DataFolder = DesktopGame.PreferenceFolder(Folder) });
        Assert.Equal(3, stored.Prefs.GetInt("Language"));
    }
}
