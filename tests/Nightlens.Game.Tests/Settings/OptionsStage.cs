using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;
using Nightlens.Game.Settings;
using Nightlens.Game.Tests.Content;

namespace Nightlens.Game.Tests.Settings;

/// <summary>The shipped title screen with its options panel open, and the small moves the options tests make.</summary>
internal static class OptionsStage
{
    public const float Frame = GameStage.Frame;
    public const string Panel = "Canvas/Options";
    public const string Pages = Panel + "/Main/Pages";

    /// <summary>The title after the splashes, on a store that already has a language (and whatever <paramref name="before"/> puts there).</summary>
    public static HeadlessHost Title(int language = Languages.English, Action<HeadlessHost>? before = null, string? dataFolder = null)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = Testing.RepoPaths.Content, ComponentAssemblies = GameAssemblies.All, DataFolder = dataFolder });
        host.Prefs.SetInt(PrefKeys.Language, language);
        before?.Invoke(host);
        PlayerSettings.Load(host.World);
        Assert.True(host.LoadScene(SceneNames.MainMenu), string.Join("\n", host.Errors));
        host.Step(Frame);
        host.Press(Key.Space);
        host.RunSeconds(0.6, Frame);
        return host;
    }

    /// <summary>A restart of the game on the same data folder, as the desktop host does it: settings first, then the title.</summary>
    public static void Restart(HeadlessHost host)
    {
        host.Restart();
        PlayerSettings.Load(host.World);
        Assert.True(host.LoadScene(SceneNames.MainMenu), string.Join("\n", host.Errors));
        host.Step(Frame);
    }

    public static void OpenOptions(HeadlessHost host)
    {
        Shipped.At(host, "Canvas/MenuItems/Title Buttons/Options").GetComponent<UIButton>()!.Press();
        host.Step(Frame);
        Assert.True(Shipped.At(host, Panel).ActiveInHierarchy);
    }

    public static T Control<T>(HeadlessHost host, string path) where T : class =>
        Shipped.At(host, path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");

    public static UIDropdown Dropdown(HeadlessHost host, string page, string name) => Control<UIDropdown>(host, $"{Pages}/{page}/{name}");

    public static UISlider Slider(HeadlessHost host, string page, string name) => Control<UISlider>(host, $"{Pages}/{page}/{name}");

    public static void ShowPage(HeadlessHost host, int page)
    {
        Control<OptionsPages>(host, Panel).ShowPage(page);
        host.Step(Frame);
    }
}
