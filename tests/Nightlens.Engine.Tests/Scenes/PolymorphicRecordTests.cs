/*
 * Checks that a scene file can fill a field of an abstract type, with each entry choosing its
 * concrete class through "type". Step and its subclasses are plain data, held by the StepList
 * component. Load wraps a test's YAML in a fixed scene and loads it; the tests then inspect either
 * the resulting steps or the logged error.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Scenes;

/// <summary>
/// Being abstract, it cannot be created itself, which is why an entry without a "type" is an error.
/// </summary>
public abstract class Step
{
    public float Delay { get; set; }
}

public sealed class Say : Step
{
    public string Text { get; set; } = "";
}

public sealed class Go : Step
{
    public GameObject? Target { get; set; }
    /// <summary>
    /// Holds steps inside a step, so reading has to work recursively.
    /// </summary>
    public List<Step> Then { get; set; } = [];
}

/// <summary>
/// Deliberately not derived from Step. Its name can be found, which earns it the message "is not a
/// kind of Step" where a made-up name gets "is not a known kind".
/// </summary>
public sealed class NotAStep
{
    public string Text { get; set; } = "";
}

public sealed class StepList : Component
{
    public List<Step?> Steps { get; set; } = [];
    public Step? Single { get; set; }
}

public class PolymorphicRecordTests
{
    /// <summary>A scene whose object "Holder" has a StepList with <paramref name="fields"/> (written from column 0).</summary>
    private static HeadlessHost Load(FixtureContent content, string fields)
    {
        var indented = string.Concat(fields.Split('\n').Select(l => l.Length == 0 ? "" : "        " + l + "\n"));
        content.Scene("S", "objects:\n  - name: Door\n  - name: Holder\n    components:\n      - type: StepList\n" + indented);
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = [typeof(StepList).Assembly] });
        // The result is not asserted because some callers expect the load to fail; they look at
        // host.Errors instead.
        host.LoadScene("S");
        return host;
    }

    [Fact]
    public void A_list_of_an_abstract_type_holds_the_kinds_its_entries_name()
    {
        using var content = new FixtureContent("S");
        using var host = Load(content, """
            steps:
              - type: Say
                text: hello
                delay: 0.5
              - ~
              - type: Go
                target: Door
                then:
                  - type: Nightlens.Engine.Tests.Scenes.Say
                    text: inner
            single: { type: Say, text: one }
            """);
        Assert.Empty(host.Errors);
        var list = host.World.Find("Holder")!.GetComponent<StepList>()!;
        var say = Assert.IsType<Say>(list.Steps[0]);
        // Delay is declared on Step and Text on Say, so settings from the base class are accepted
        // too.
        Assert.Equal(("hello", 0.5f), (say.Text, say.Delay));
        // A null entry written as ~ keeps its place in the list, which is why Go is found at index
        // 2.
        Assert.Null(list.Steps[1]);
        var go = Assert.IsType<Go>(list.Steps[2]);
        // References inside a kind resolve like any other field.
        Assert.Same(host.World.Find("Door"), go.Target);
        // This entry gives its type with the full namespace, while the others use the short class
        // name.
        Assert.Equal("inner", Assert.IsType<Say>(Assert.Single(go.Then)).Text);
        Assert.Equal("one", Assert.IsType<Say>(list.Single).Text);
    }

    /// <summary>
    /// List entries are counted from 0 in the field path, so steps[1] is the second. The faulty
    /// setting "volume" is reported on its own line, 8, and not on the line where its step begins.
    /// </summary>
    [Theory]
    [InlineData("steps:\n  - type: Jump\n", 7, "Holder.StepList.steps[0]", "\"Jump\" is not a known kind of Step")]
    [InlineData("steps:\n  - type: Say\n  - type: NotAStep\n", 8, "Holder.StepList.steps[1]", "\"NotAStep\" is not a kind of Step")]
    [InlineData("steps:\n  - text: no kind\n", 7, "Holder.StepList.steps[0]", "a Step needs a \"type\"")]
    [InlineData("single:\n  type: Say\n  volume: 3\n", 8, "Holder.StepList.single.volume", "Say has no setting \"volume\"")]
    [InlineData("steps:\n  - Say\n", 7, "Holder.StepList.steps[0]", "expected the settings of a Step")]
    public void A_wrong_kind_names_file_line_and_field_and_the_scene_does_not_load(string fields, int line, string field, string message)
    {
        using var content = new FixtureContent("S");
        using var host = Load(content, fields);
        var error = Assert.Single(host.Errors, e => e.Contains(message));
        Assert.Contains($"S.yaml:{line}: {field}: ", error);
        // One bad step stops the whole scene, so even the object around it must be missing.
        Assert.Null(host.World.Find("Holder"));
    }
}
