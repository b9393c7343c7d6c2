/*
 * Turns a template name into a Template asset by parsing the matching YAML file in the provider's
 * folder through SceneParser, and reports a SceneLoadException as log entries and a null result.
 */
using Nightlens.Engine.Assets;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Scenes;

/// <summary>An object description from content/templates, copied into the world on request.</summary>
public sealed class Template(string name, ObjectDescription root)
{
    public string Name { get; } = name;
    public ObjectDescription Root { get; } = root;
    public override string ToString() => Name;
}

/// <summary>Reads content/templates/NAME.yaml; names are plain file names, never paths.</summary>
internal sealed class TemplateProvider(World world, string folder) : IAssetProvider
{
    public Type AssetType => typeof(Template);

    public object? Load(string name)
    {
        // Checked before the name becomes part of a path, so a refused name does not reach the
        // file system.
        if (!SceneManager.IsPlainName(name))
        {
            world.Log.Error($"Template name \"{name}\" is not a plain name; refused.");
            return null;
        }
        var file = Path.Combine(folder, name + ".yaml");
        // A missing file gives null without a log entry, unlike a refused name or a file with
        // problems.
        if (!File.Exists(file))
            return null;
        try
        {
            return new Template(name, SceneParser.ReadTemplate(file, world.Types));
        }
        catch (SceneLoadException ex)
        {
            foreach (var p in ex.Problems)
                world.Log.Error(p.ToString());
            return null;
        }
    }
}
