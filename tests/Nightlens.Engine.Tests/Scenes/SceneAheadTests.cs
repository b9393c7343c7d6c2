/*
 * Tests building a scene before it is asked for, so that the later load can take over finished
 * objects. PrepareAhead builds the scene, PrepareCopiesAhead builds the template copies it will
 * make on loading, and Load followed by Step puts the result into the world. AheadProbe counts
 * lifecycle calls in static fields, and AheadMaker adds a copy once its scene has loaded. The Host
 * helper resets those counters and starts every test in scene One, while Tree turns a world into
 * text so that two ways of loading can be compared.
 */
using System.Globalization;
using System.Text;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Scenes;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Scenes;

/// <summary>Counts what happened to the objects of a scene built ahead (one test class uses it, one test at a time).</summary>
public sealed class AheadProbe : Behaviour
{
    /// <summary>
    /// Static, so the counts cover every probe, including ones in a prepared scene that cannot be
    /// found in the world yet. They carry over from one host to the next until the Host helper sets
    /// them to zero.
    /// </summary>
    public static int Made, Began, Ticked;
    public int number;

    protected override void OnCreate() => Made++;
    protected override void OnStart() => Began++;
    protected override void OnUpdate() => Ticked++;
}

/// <summary>Copies its template into the world when its scene has loaded, as the chapters' setup makes the player.</summary>
public sealed class AheadMaker : Behaviour, IMakesOnLoad
{
    public Template? template;

    /// <summary>
    /// Announces which templates will be copied on load, so that the copies can be built ahead too.
    /// The null entry makes the test also cover a maker with an unfilled template field.
    /// </summary>
    IEnumerable<Template?> IMakesOnLoad.MadeOnLoad => [template, null];

    /// <summary>
    /// The handler is removed again in OnDestroy. Otherwise a maker from a scene already left would
    /// go on making copies at each later load.
    /// </summary>
    protected override void OnCreate() => World.Scenes.Loaded += Make;
    protected override void OnDestroy() => World.Scenes.Loaded -= Make;

    private void Make(string scene)
    {
        // Instantiate can return null when the template cannot be built, and then there is nothing
        // to keep. A copy that was made is marked to survive the next change of scene.
        if (World.Scenes.Instantiate(template!, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity) is { } made)
            World.KeepAcrossScenes(made);
    }
}

/// <summary>
/// A scene built ahead while a screen waits (the chapter card) is handed to the load: it is the same as one loaded
/// the ordinary way, nothing of it runs before the load, and anything that makes it stale falls back to a fresh build.
/// </summary>
public class SceneAheadTests
{
    /// <summary>
    /// Holds two probes, numbered 7 and 8, and the Guard copied by Setup brings a third numbered 3.
    /// Door is inactive so that the comparison covers switched-off objects as well.
    /// </summary>
    private const string Two = """
        objects:
          - name: Room
            position: [1, 2, 3]
            components:
              - { type: AheadProbe, number: 7 }
            children:
              - name: Lamp
                position: [0, 4, 0]
                components:
                  - { type: AheadProbe, number: 8 }
          - name: Door
            active: false
          - name: Setup
            components:
              - { type: AheadMaker, template: Guard }
        """;

    private const string Guard = """
        name: Guard
        components:
          - { type: AheadProbe, number: 3 }
        children:
          - name: Torch
        """;

    /// <summary>
    /// Hands back both objects, and the caller must dispose both. Ghost is in the build list
    /// without a file and Broken has invalid YAML, which gives the failure tests their cases.
    /// </summary>
    private static HeadlessHost Host(out FixtureContent content)
    {
        AheadProbe.Made = AheadProbe.Began = AheadProbe.Ticked = 0;
        content = new FixtureContent("One", "Two", "Ghost", "Broken")
            .Scene("One", "objects:\n  - name: A\n")
            .Scene("Two", Two)
            .Scene("Broken", "objects:\n  - name: [unclosed\n")
            .Template("Guard", Guard);
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = [typeof(AheadProbe).Assembly] });
        Assert.True(host.LoadScene("One"));
        return host;
    }

    // The live tree as text: names, places, activity, components and the probe's setting.
    private static string Tree(World world)
    {
        // Numbers are written in the invariant culture and children are indented by depth, so
        // equal trees give equal text. The probe's number is included so that a lost setting shows
        // up as a difference.
        var text = new StringBuilder();
        void Add(GameObject o, int depth)
        {
            var p = o.Transform.LocalPosition;
            text.Append(CultureInfo.InvariantCulture, $"{new string(' ', depth)}{o.Name} {p} {o.ActiveSelf}");
            foreach (var c in o.Components)
                text.Append(' ').Append(c.GetType().Name).Append(c is AheadProbe probe ? probe.number.ToString(CultureInfo.InvariantCulture) : "");
            text.AppendLine();
            foreach (var child in o.Transform.Children)
                Add(child.GameObject, depth + 1);
        }
        foreach (var root in world.Roots)
            Add(root, 0);
        return text.ToString();
    }

    private static string LoadedTheOrdinaryWay()
    {
        using var host = Host(out var content);
        using var _ = content;
        Assert.True(host.World.Scenes.Load("Two"));
        host.Step();
        return Tree(host.World);
    }

    [Fact]
    public void A_scene_built_ahead_does_not_run_before_its_load_and_then_equals_one_loaded_the_ordinary_way()
    {
        // Has to run before the second host is made: it raises the static counters itself, and
        // Host sets them back to zero.
        string ordinary = LoadedTheOrdinaryWay();
        using var host = Host(out var content);
        using var _ = content;
        var scenes = host.World.Scenes;

        Assert.True(scenes.PrepareAhead("Two"));
        Assert.Equal("Two", scenes.PreparedAhead);
        scenes.PrepareCopiesAhead();
        // Three full frames pass with the scene prepared. Had its objects been live, they would
        // have been created, started and updated by now.
        for (int i = 0; i < 3; i++)
            host.Step();
        Assert.Equal((0, 0, 0), (AheadProbe.Made, AheadProbe.Began, AheadProbe.Ticked));
        Assert.Null(host.World.FindIncludingInactive("Room"));
        Assert.Equal("One", scenes.ActiveScene);

        Assert.True(scenes.Load("Two"));
        // The prepared scene is given up as soon as Load accepts the request, before the step that
        // makes it active.
        Assert.Null(scenes.PreparedAhead);
        host.Step();
        Assert.Equal("Two", scenes.ActiveScene);
        Assert.Equal(ordinary, Tree(host.World));
        // One creation each for Room, Lamp and the copied Guard. A scene built twice would give a
        // higher count.
        Assert.Equal(3, AheadProbe.Made);
        // Both trees could be equal and still lack the Guard, so this makes sure the copy and its
        // child were really made.
        Assert.Contains("Torch", ordinary, StringComparison.Ordinal);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("Ghost")]
    [InlineData("Broken")]
    [InlineData("Three")]
    public void A_scene_that_cannot_be_built_ahead_says_so_quietly_and_its_load_is_refused_as_before(string name)
    {
        using var host = Host(out var content);
        using var _ = content;
        var scenes = host.World.Scenes;
        var failures = new List<SceneLoadFailure>();
        scenes.LoadFailed += failures.Add;

        // Preparing reports failure only through its return value and raises no LoadFailed event.
        // The real Load for the same name then raises it exactly once.
        Assert.False(scenes.PrepareAhead(name));
        Assert.Null(scenes.PreparedAhead);
        Assert.Empty(failures);
        Assert.False(scenes.Load(name));
        Assert.Single(failures);
        host.Step();
        Assert.Equal("One", scenes.ActiveScene);
    }

    [Theory]
    [InlineData("another scene is loaded first")]
    [InlineData("its file changes in between")]
    [InlineData("it is loaded twice")]
    [InlineData("the host restarts a scene")]
    public void A_scene_built_ahead_that_went_stale_is_built_again_from_its_file(string what)
    {
        using var host = Host(out var content);
        using var _ = content;
        var scenes = host.World.Scenes;
        Assert.True(scenes.PrepareAhead("Two"));
        var written = File.GetLastWriteTimeUtc(Path.Combine(content.Root, "scenes", "Two.yaml"));
        switch (what)
        {
            case "another scene is loaded first":
                Assert.True(scenes.Load("One"));
                host.Step();
                break;
            case "its file changes in between":
                content.Scene("Two", Two.Replace("number: 7", "number: 9", StringComparison.Ordinal));
                // The time is moved forward by two seconds, so the rewritten file has a different
                // write time even if both writes happen within one tick of the file system's
                // clock.
                File.SetLastWriteTimeUtc(Path.Combine(content.Root, "scenes", "Two.yaml"), written.AddSeconds(2));
                break;
            case "it is loaded twice":
                Assert.True(scenes.Load("Two"));
                host.Step();
                Assert.True(scenes.Load("One"));
                host.Step();
                break;
            case "the host restarts a scene":
                Assert.True(scenes.RestartNow("One"));
                break;
        }
        // A changed file is not noticed until the scene is loaded, so Two still counts as prepared
        // here. In the other cases the prepared scene has already been used or dropped.
        Assert.Equal(what == "its file changes in between" ? "Two" : null, scenes.PreparedAhead);
        var before = host.World.FindIncludingInactive("Room");
        Assert.True(scenes.Load("Two"));
        host.Step();
        var room = host.World.FindIncludingInactive("Room")!;
        Assert.True(room.IsLive && !room.IsDestroyed && room != before);
        // The value 9 exists only in the rewritten file, so finding it proves that the load read
        // the file again.
        Assert.Equal(what == "its file changes in between" ? 9 : 7, room.GetComponent<AheadProbe>()!.number);
    }

    [Fact]
    public void A_copy_that_cannot_be_built_ahead_is_left_to_the_load_which_reports_it_once()
    {
        using var host = Host(out var content);
        using var _ = content;
        // Replaces the Guard template with one whose child names a template that does not exist.
        // The scene itself can still be built, but the copy it makes on loading cannot.
        content.Template("Guard", "name: Guard\nchildren:\n  - { name: Hat, template: NoSuchHat }\n");
        var scenes = host.World.Scenes;
        Assert.True(scenes.PrepareAhead("Two"));
        scenes.PrepareCopiesAhead();
        Assert.True(!host.Errors.Any(), string.Join("\n", host.Errors));
        Assert.True(scenes.Load("Two"));
        host.Step();
        Assert.Equal("Two", scenes.ActiveScene);
        // The failed attempt ahead of time stayed silent, so the one error comes from the load.
        // The scene still becomes active, only without its Guard.
        Assert.Single(host.Errors, e => e.Contains("no template \"NoSuchHat\"", StringComparison.Ordinal));
        Assert.Null(host.World.FindIncludingInactive("Guard"));
    }
}
