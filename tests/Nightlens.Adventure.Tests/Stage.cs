/*
 * Supplies the common ground for the scene tests: a frame length, a player template, and Open,
 * which builds a headless host over fixture content, registers sound clips and loads a scene.
 * Tests write their template and scene into the content first, then call Open and dispose the host
 * that it returns.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Adventure.Tests;

/// <summary>Headless hosts over fixture content, knowing the framework's and these tests' component types.</summary>
internal static class Stage
{
    public const float Frame = 0.05f;

    public const string PlayerTemplate = """
        name: You
        tag: Player
        components:
          - type: AdventurePlayer
            walkSpeed: 2
            runSpeed: 4
            turnSpeed: 10
            walkSound: step
            runSound: run
        children:
          - name: WalkSound
            components:
              - type: AudioSource
                playOnAwake: false
        """;

    /// <summary>
    /// Both assemblies are named so that scene YAML can use the framework's types, such as
    /// Cutscene, and the test types, such as Probe. A scene that fails to load fails the test here,
    /// with the host's errors as the message.
    /// </summary>
    public static HeadlessHost Open(FixtureContent content, string scene = "S")
    {
        var host = new HeadlessHost(new HostOptions
        {
            ContentRoot = content.Root,
            ComponentAssemblies = [typeof(Cutscene).Assembly, typeof(Stage).Assembly],
        });
        // The lengths matter to footstep tests, which time their checks around the 0.4 seconds of
        // "step".
        host.World.Assets.Register("step", new Engine.Audio.AudioClip("step", 0.4f));
        host.World.Assets.Register("run", new Engine.Audio.AudioClip("run", 0.3f));
        host.World.Assets.Register("bell", new Engine.Audio.AudioClip("bell", 0.5f));
        Assert.True(host.LoadScene(scene), string.Join("\n", host.Errors));
        return host;
    }

    /// <summary>Indents YAML written from column 0 to sit under a component at <paramref name="spaces"/>.</summary>
    public static string Indent(string yaml, int spaces)
    {
        // Blank lines are dropped, and each other line ends in a newline: "a", an empty line and
        // "b" at 2 spaces become "  a\n  b\n".
        var pad = new string(' ', spaces);
        return string.Concat(yaml.Replace("\r", "").Split('\n').Select(l => l.Length == 0 ? "" : pad + l + "\n"));
    }
}
