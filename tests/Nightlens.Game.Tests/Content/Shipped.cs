using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Platform;
using Nightlens.Engine.UI;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Content;

/// <summary>Headless hosts over the game's own content folder, and the small moves the content tests make.</summary>
internal static class Shipped
{
    /// <summary>The showcase names the desktop's own dressing components, so it is tested by the window tests.</summary>
    public const string Showcase = "Showcase";
    /// <summary>Walked with the desktop's showcase keys, so tested with the desktop's components.</summary>
    public const string NightVisionTest = "NightVision Test";

    public static IEnumerable<string> GameScenes()
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All });
        return host.World.Scenes.BuildList.Where(s => s is not (Showcase or NightVisionTest)).ToList();
    }

    /// <param name="mix">The sound is mixed after every frame, as in the window.</param>
    public static HeadlessHost Open(Action<HeadlessHost>? before = null, IWebClient? web = null, bool mix = false)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All, Web = web, MixAudio = mix });
        before?.Invoke(host);
        return host;
    }

    public static HeadlessHost Load(string scene, Action<HeadlessHost>? before = null, bool mix = false)
    {
        var host = Open(before, mix: mix);
        Assert.True(host.LoadScene(scene), string.Join("\n", host.Errors));
        return host;
    }

    /// <summary>The Keeper's arena at a difficulty, as a retry opens it (straight to the battle), with the fighter in control.</summary>
    public static HeadlessHost KeeperArena(Game.Difficulty.DifficultyLevel level)
    {
        var host = Load("Chapter 2_0", h =>
        {
            h.Prefs.SetInt(Game.Campaign.PrefKeys.Language, 0);
            h.Prefs.SetInt(Game.Settings.SettingKeys.Difficulty, (int)level);
            h.Prefs.SetString("KeeperRetry", "1");
        });
        var fighter = At(host, "Battle/Player").GetComponent<Game.Battle.PlayerBattleMechanics>()!;
        Assert.True(host.RunUntil(() => fighter.IsActiveAndEnabled, 8, 1f / 30f));
        return host;
    }

    /// <summary>Line <paramref name="id"/> of a shipped translation file, after its label.</summary>
    public static string Line(int language, int id, string file = "Campaign")
    {
        var lines = File.ReadAllText(Path.Combine(RepoPaths.Content, "Resources", language.ToString(System.Globalization.CultureInfo.InvariantCulture), file + ".txt")).Split('\n');
        return lines[id - 1][(lines[id - 1].IndexOf(':') + 1)..];
    }

    /// <summary>Clicks the middle of the retained-interface text drawn with <paramref name="text"/> in the last pass.</summary>
    public static void ClickText(HeadlessHost host, string text)
    {
        var drawn = host.World.Ui.FindText(text);
        Assert.True(drawn != null, $"\"{text}\" is not on screen; drawn: {string.Join(" | ", host.World.Ui.Commands.Where(c => c.Element == UiElement.Text).Select(c => c.Text))}");
        var r = drawn!.Value.Rect;
        host.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public static GameObject At(HeadlessHost host, string path) =>
        host.World.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at {path} in {host.World.Scenes.ActiveScene}");

    public static string TextAt(HeadlessHost host, string path) => At(host, path).GetComponent<UIText>()!.Text;

    /// <summary>Errors that come from a behaviour that threw, rather than a logged problem.</summary>
    public static IEnumerable<string> Failures(HeadlessHost host) =>
        host.Errors.Where(e => e.Contains(" failed in ", StringComparison.Ordinal) || e.Contains("Exception", StringComparison.Ordinal));
}
