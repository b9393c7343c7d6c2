using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Game.Tests;

/// <summary>Headless hosts over fixture content that know the game's and the framework's types.</summary>
internal static class GameStage
{
    public const float Frame = 0.02f;

    public static HeadlessHost Open(FixtureContent content, string scene = "S", Action<HeadlessHost>? before = null, int screenWidth = 768)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All, ScreenWidth = screenWidth });
        before?.Invoke(host);
        Assert.True(host.LoadScene(scene), string.Join("\n", host.Errors));
        return host;
    }
}
