/*
 * Reads the build list that SceneManager appends to its own, where a name's position is its build
 * index. A file that cannot be read, or has no "scenes" list, gives an empty result instead of an
 * exception. A bad entry costs only itself, but the names after it move up: with entries A, "..",
 * B the result is A, B, and B has index 1.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Scenes;

/// <summary>content/build.yaml: <c>scenes:</c>, a list of scene names in build-index order.</summary>
internal static class BuildListFile
{
    /// <summary>The usable names; every problem is logged with file and line and its entry left out.</summary>
    public static List<string> Read(string file, Log log)
    {
        var names = new List<string>();
        YamlNode? root;
        try
        {
            root = YamlReader.ReadFile(file);
        }
        catch (YamlFileException ex)
        {
            log.Error(ex.IsMissing
                ? $"There is no build list at {file}; no scene can be loaded by name."
                : $"{ex.Message} (the build list; no scene can be loaded by name)");
            return names;
        }
        if (root is not YamlMappingNode map || map.Find("scenes") is not YamlSequenceNode seq)
        {
            log.Error($"{file}:{root?.Line ?? 1}: expected a list \"scenes\"");
            return names;
        }
        foreach (var (k, _) in map.Children)
        {
            if (k.Value != "scenes")
                log.Error($"{file}:{k.Line}: \"{YamlValues.Shown(k.Value)}\" is not a build-list setting (expected \"scenes\"); left out.");
        }
        foreach (var item in seq.Children)
        {
            // An item that is not a scalar, such as a nested list, becomes "", which IsPlainName
            // rejects, so it is reported like any other bad name.
            var name = (item as YamlScalarNode)?.Value ?? "";
            if (!SceneManager.IsPlainName(name))
                log.Error($"{file}:{item.Line}: scenes: \"{YamlValues.Shown(name)}\" is not a scene name; left out.");
            else if (names.Contains(name))
                log.Error($"{file}:{item.Line}: scenes: \"{name}\" is listed twice; the first stays.");
            else
                names.Add(name);
        }
        return names;
    }
}
