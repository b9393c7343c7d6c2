/*
 * Checks that a printed list of components names the settings that YAML content writes on them.
 * UsedSettings walks the files and yields each use with its line, Parse turns the printed text
 * into a set of setting names per component, and Unlisted keeps the uses with no match in those
 * sets. One test takes the text from the game process and compares it with the real content. The
 * other builds it in process and feeds in a misspelt setting, which proves that the comparison can
 * fail.
 */
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Scenes;
using Nightlens.Testing;
using YamlDotNet.RepresentationModel;

namespace Nightlens.Desktop.Tests;

/// <summary>The printed list of components is the level maker's reference: it must hold everything the content uses.</summary>
public sealed class ComponentCatalogTests
{
    /// <summary>(file, line, component, setting) for every setting written on a component in the given scene and template files.</summary>
    private static IEnumerable<(string File, long Line, string Component, string Setting)> UsedSettings(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            var yaml = new YamlStream();
            // Load builds the node trees for the whole file, so the reader can close before the
            // first result is yielded.
            using (var reader = new StringReader(File.ReadAllText(file)))
                yaml.Load(reader);
            foreach (var doc in yaml.Documents)
            {
                foreach (var use in Components(doc.RootNode))
                    yield return (file, use.Line, use.Component, use.Setting);
            }
        }
    }

    /// <summary>
    /// Descends through sequences and mappings; a scalar yields nothing and ends its branch.
    /// Objects nested under other keys, such as children, are reached through the else branch.
    /// Entries of a components list are read but not descended into, so a setting whose value is
    /// itself a mapping counts once, under its own key.
    /// </summary>
    private static IEnumerable<(long Line, string Component, string Setting)> Components(YamlNode node)
    {
        if (node is YamlSequenceNode seq)
        {
            foreach (var child in seq.Children)
                foreach (var c in Components(child))
                    yield return c;
        }
        else if (node is YamlMappingNode map)
        {
            foreach (var (key, value) in map.Children)
            {
                if (key is YamlScalarNode { Value: "components" } && value is YamlSequenceNode list)
                {
                    foreach (var component in list.Children.OfType<YamlMappingNode>())
                    {
                        // Without a type key FirstOrDefault returns a default pair whose Value is
                        // null, so the entry is passed over instead of throwing.
                        var type = (component.Children.FirstOrDefault(kv => kv.Key is YamlScalarNode { Value: "type" }).Value as YamlScalarNode)?.Value;
                        if (type == null)
                            continue;
                        // The line is that of the setting's key, not of the component, so a report
                        // points at the exact row to edit.
                        foreach (var setting in component.Children.Keys.OfType<YamlScalarNode>().Where(k => k.Value != "type"))
                            yield return (setting.Start.Line, type, setting.Value!);
                    }
                }
                else
                {
                    foreach (var c in Components(value))
                        yield return c;
                }
            }
        }
    }

    /// <summary>
    /// GetFiles without a search option reads only the top level of each folder; content in a
    /// subfolder would not be checked.
    /// </summary>
    private static IEnumerable<string> ContentFiles(string root) =>
        Directory.GetFiles(Path.Combine(root, "scenes"), "*.yaml").Concat(Directory.GetFiles(Path.Combine(root, "templates"), "*.yaml"));

    /// <summary>The components and their settings as --list-components prints them: a name at the start of a line, its settings indented by two.</summary>
    private static Dictionary<string, HashSet<string>> Parse(string listing)
    {
        var listed = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        HashSet<string>? current = null;
        foreach (var line in listing.Split('\n'))
        {
            // An unindented line opens a component under its first word. Exactly two spaces mark a
            // setting: "  walkSpeed: number = 2" has its colon at index 11, so characters 2 to 10
            // give walkSpeed. Deeper lines have a space at index 2 and are ignored.
            if (line.Length > 0 && line[0] != ' ')
                listed[line.Split(' ')[0]] = current = new HashSet<string>(StringComparer.Ordinal);
            else if (line.StartsWith("  ", StringComparison.Ordinal) && line[2] != ' ' && current != null && line.IndexOf(':', StringComparison.Ordinal) > 2)
                current.Add(line[2..line.IndexOf(':', StringComparison.Ordinal)]);
        }
        return listed;
    }

    /// <summary>The uses that the list does not show, as "file:line: component.setting".</summary>
    private static List<string> Unlisted(Dictionary<string, HashSet<string>> listed, IEnumerable<string> files)
    {
        // An unlisted component makes all its settings count as unlisted. The order of the two
        // tests matters, as settings is only filled when the lookup succeeds.
        return UsedSettings(files)
            .Where(u => !listed.TryGetValue(u.Component, out var settings) || !settings.Contains(u.Setting))
            .Select(u => $"{Path.GetFileName(u.File)}:{u.Line}: {u.Component}.{u.Setting}")
            .ToList();
    }

    [Fact]
    public void Every_component_and_setting_the_shipped_content_uses_is_in_the_list()
    {
        // The game's own command, over the content it plays.
        var run = GameProcess.Run(["--list-components"], underXvfb: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        var text = run.Output;
        var used = UsedSettings(ContentFiles(RepoPaths.Content)).ToList();
        // With no settings found, the emptiness check below would pass without having compared
        // anything.
        Assert.True(used.Count > 500, $"only {used.Count} settings found in the content: the walk over the files is broken");
        Assert.Empty(Unlisted(Parse(text), ContentFiles(RepoPaths.Content)));

        // These samples pin the layout that Parse depends on: name first, settings at two spaces,
        // nested kinds deeper, bare \n endings.
        Assert.Contains("playerFPS (Nightlens.Game.Player.playerFPS)\n", text, StringComparison.Ordinal);
        Assert.Contains("\n  walkSpeed: number = 2\n", text, StringComparison.Ordinal);
        Assert.Contains("\n  axes: one of MouseXAndY, MouseX, MouseY = MouseXAndY\n", text, StringComparison.Ordinal);
        Assert.Contains("\n      type: LoadChapter: a kind of CutsceneAction\n          scene: text = \"\"\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_setting_a_scene_uses_that_the_list_lacks_is_found_and_the_scene_reports_it_with_its_line()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", """
            objects:
              - name: Player
                components:
                  - { type: playerFPS, walkSpeed: 3 }
                  - type: playerFPS
                    walkSped: 3
            """);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        var listed = Parse(ComponentCatalog.Text(host.World));
        Assert.Equal(["S.yaml:6: playerFPS.walkSped"], Unlisted(listed, Directory.GetFiles(Path.Combine(content.Root, "scenes"))));

        // The loader has to name the same file and line as Unlisted did, through Errors and not by
        // an exception.
        host.LoadScene("S");
        Assert.Contains(host.Errors, e => e.Contains("S.yaml:6: ", StringComparison.Ordinal) && e.Contains("playerFPS has no setting \"walkSped\"", StringComparison.Ordinal));
    }
}
