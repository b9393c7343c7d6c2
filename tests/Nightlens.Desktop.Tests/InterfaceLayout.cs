using System.Globalization;
using System.Numerics;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// Where the shipped interface puts its controls on a screen of a given size, found by playing the same steps
/// headless: a window test clicks where the game lays a control out instead of at pixels written down by hand,
/// so a moved button moves the test's click with it. Each <see cref="Press"/> also presses the control here, so
/// the next one is looked up on the screen the window will show.
/// </summary>
internal sealed class InterfaceLayout : IDisposable
{
    private const float Frame = 1f / 60f;

    private InterfaceLayout(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    /// <summary>The title screen after the splashes, with a language stored.</summary>
    public static InterfaceLayout Title(int width, int height, int language)
    {
        var layout = Open(width, height, language);
        Assert.True(layout.Host.LoadScene("MainMenu"), string.Join("\n", layout.Host.Errors));
        layout.Host.Step(Frame);
        layout.Host.Press(Key.Space);
        layout.Host.RunSeconds(0.6, Frame);
        return layout;
    }

    /// <summary>A chapter after its opening, paused.</summary>
    public static InterfaceLayout PausedChapter(string scene, int width, int height, int language)
    {
        var layout = Open(width, height, language);
        Assert.True(layout.Host.LoadScene(scene), string.Join("\n", layout.Host.Errors));
        layout.Host.RunSeconds(5.5, Frame);
        layout.Host.Press(Key.Escape);
        return layout;
    }

    private static InterfaceLayout Open(int width, int height, int language)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All, ScreenWidth = width, ScreenHeight = height });
        host.Prefs.SetInt("Language", language);
        // As --width and --height keep the window: what the scenes ask for does not change the size.
        host.World.Screen.Choose(Engine.Platform.DisplayMode.Windowed, width, height);
        return new InterfaceLayout(host);
    }

    /// <summary>The control's rectangle on the screen, as the last interface pass placed it.</summary>
    public Rect RectOf(string path)
    {
        var o = Host.World.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no {path} in the interface");
        Assert.True(o.ActiveInHierarchy, $"{path} is not shown");
        return o.GetComponent<UIRect>()!.ScreenRect;
    }

    /// <summary>The control's centre as an input script writes a point ("384,216").</summary>
    public string Point(string path) => Point(RectOf(path).Center);

    public static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0},{p.Y:0}");

    /// <summary>Clicks the control here too and returns the point for the window's script.</summary>
    public string Press(string path)
    {
        var centre = RectOf(path).Center;
        Host.Click(centre.X, centre.Y);
        Host.Step(Frame);
        return Point(centre);
    }

    public void Dispose() => Host.Dispose();
}
