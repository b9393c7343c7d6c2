/*
 * Checks what callers learn when a scene cannot be loaded. Host prepares four build list entries:
 * two good scenes, one without a file and one with invalid YAML, and starts in "One". Each test
 * subscribes to LoadFailed, then compares asking with CanLoad against loading with Load, and steps
 * the host to see whether the scene changed.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Scenes;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests;

/// <summary>A load that cannot happen is known when it is asked for, and said through one event, so a screen can show it.</summary>
public class SceneLoadFailureTests
{
    /// <summary>
    /// Starts each test with a clean error log and "One" running. The content goes out to the
    /// caller, who has to dispose it along with the host.
    /// </summary>
    private static HeadlessHost Host(out FixtureContent content)
    {
        content = new FixtureContent("One", "Two", "Ghost", "Broken")
            .Scene("One", "objects:\n  - name: A\n")
            .Scene("Two", "objects:\n  - name: B\n")
            .Scene("Broken", "objects:\n  - name: [unclosed\n");
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root });
        Assert.True(host.LoadScene("One"));
        return host;
    }

    /// <summary>
    /// An empty name counts as not being in the build list, the same problem as an unknown one.
    /// </summary>
    [Theory]
    [InlineData("Three", SceneLoadProblem.NotInBuild, "not in the build list")]
    [InlineData("", SceneLoadProblem.NotInBuild, "not in the build list")]
    [InlineData("Ghost", SceneLoadProblem.NoFile, "has no file")]
    [InlineData("Broken", SceneLoadProblem.Broken, "Broken.yaml:3: not valid YAML")]
    public void A_load_that_cannot_happen_is_refused_logged_and_raised_and_nothing_changes(string name, SceneLoadProblem problem, string logged)
    {
        using var host = Host(out var content);
        using var _ = content;
        var scenes = host.World.Scenes;
        var failures = new List<SceneLoadFailure>();
        scenes.LoadFailed += failures.Add;

        // Asking quietly says no and leaves no trace.
        Assert.False(scenes.CanLoad(name));
        Assert.Empty(failures);
        Assert.Empty(host.Errors);

        Assert.False(scenes.Load(name));
        // Compared as a whole list, so a second event for the same request would fail the test.
        Assert.Equal([new SceneLoadFailure(name, problem)], failures);
        Assert.Contains(host.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.Null(scenes.PendingLoad);
        host.Step();
        Assert.Equal("One", scenes.ActiveScene);
        Assert.NotNull(host.World.Find("A"));

        // With report set, the check raises the event just as Load does, which takes the count
        // from 1 to 2.
        Assert.False(scenes.CanLoad(name, report: true));
        Assert.Equal(2, failures.Count);
    }

    [Fact]
    public void A_build_index_without_a_scene_is_raised_without_a_name_and_a_good_scene_checks_without_loading()
    {
        using var host = Host(out var content);
        using var _ = content;
        var scenes = host.World.Scenes;
        var failures = new List<SceneLoadFailure>();
        scenes.LoadFailed += failures.Add;
        // An index outside the list has no scene name to report, so the failure carries an empty
        // one.
        Assert.False(scenes.Load(9));
        Assert.Equal([new SceneLoadFailure("", SceneLoadProblem.NotInBuild)], failures);

        Assert.True(scenes.CanLoad("Two"));
        // HasScene needs a build list entry and a file but does not judge the content: "Broken"
        // passes, "Ghost" lacks the file and "Three" lacks the entry.
        Assert.True(scenes.HasScene("Two") && scenes.HasScene("Broken") && !scenes.HasScene("Ghost") && !scenes.HasScene("Three"));
        host.Step();
        Assert.Equal("One", scenes.ActiveScene);
        Assert.Null(host.World.Find("B"));
        Assert.True(scenes.Load("Two"));
        host.Step();
        Assert.NotNull(host.World.Find("B"));
        // The one failure is still that of Load(9); the quiet checks and the good load added none.
        Assert.Single(failures);
    }
}
