using Nightlens.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Nightlens.Engine.Scenes;

/// <summary>
/// Reads scene and template files into descriptions. A scene file is a mapping with a list "objects";
/// a template file is one object. Each object has: name, tag, active, persistent, position, rotation
/// (Euler degrees), scale, template, components (each with "type", optional "enabled", then its fields)
/// and children.
/// </summary>
public static class SceneParser
{
    private static readonly HashSet<string> ObjectKeys =
        ["name", "tag", "active", "persistent", "position", "rotation", "scale", "template", "components", "children"];

    public static SceneDescription ParseScene(string text, string file, ComponentTypes types)
    {
        var problems = new List<SceneProblem>();
        var scene = new SceneDescription { File = file, Name = Path.GetFileNameWithoutExtension(file) };
        var root = LoadRoot(text, file);
        if (root is not YamlMappingNode map)
            throw Fail(file, root, "", "a scene file must be a mapping with a list \"objects\"");
        foreach (var (k, v) in map.Children)
        {
            var key = (k as YamlScalarNode)?.Value ?? "";
            if (key == "objects")
            {
                if (v is YamlSequenceNode seq)
                {
                    foreach (var item in seq.Children)
                    {
                        var o = ParseObject(item, file, types, problems, "objects");
                        if (o != null) scene.Objects.Add(o);
                    }
                }
                else if (!YamlValues.IsNull(v))
                {
                    problems.Add(new SceneProblem(file, YamlValues.LineOf(v), "objects", "expected a list of objects"));
                }
            }
            else if (key == "name")
            {
                scene.Name = (v as YamlScalarNode)?.Value ?? scene.Name;
            }
            else
            {
                problems.Add(new SceneProblem(file, YamlValues.LineOf(k), key, "unknown scene setting (expected \"objects\")"));
            }
        }
        if (problems.Count > 0)
            throw new SceneLoadException(problems);
        return scene;
    }

    public static ObjectDescription ParseTemplate(string text, string file, ComponentTypes types)
    {
        var problems = new List<SceneProblem>();
        var root = LoadRoot(text, file);
        var o = ParseObject(root, file, types, problems, "");
        if (problems.Count > 0 || o == null)
            throw new SceneLoadException(problems.Count > 0 ? problems : [new SceneProblem(file, 1, "", "empty template")]);
        return o;
    }

    private static YamlNode LoadRoot(string text, string file)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException ex)
        {
            throw new SceneLoadException([new SceneProblem(file, ex.Start.Line, "", "not valid YAML: " + (ex.InnerException?.Message ?? ex.Message))]);
        }
        if (stream.Documents.Count == 0)
            throw new SceneLoadException([new SceneProblem(file, 1, "", "the file is empty")]);
        return stream.Documents[0].RootNode;
    }

    private static SceneLoadException Fail(string file, YamlNode node, string field, string message) =>
        new([new SceneProblem(file, YamlValues.LineOf(node), field, message)]);

    private static ObjectDescription? ParseObject(YamlNode node, string file, ComponentTypes types, List<SceneProblem> problems, string where)
    {
        if (node is not YamlMappingNode map)
        {
            problems.Add(new SceneProblem(file, YamlValues.LineOf(node), where, "expected an object (a mapping with \"name\")"));
            return null;
        }
        var o = new ObjectDescription { File = file, Line = YamlValues.LineOf(node) };
        bool named = false;
        foreach (var (k, v) in map.Children)
        {
            var key = (k as YamlScalarNode)?.Value ?? "";
            string field = key;
            try
            {
                switch (key)
                {
                    case "name": o.Name = YamlValues.Scalar(v, "a name"); named = true; break;
                    case "tag": o.Tag = YamlValues.Scalar(v, "a tag"); break;
                    case "active": o.Active = YamlValues.Bool(v); break;
                    case "persistent": o.Persistent = YamlValues.Bool(v); break;
                    case "position": o.Position = YamlValues.Vector3(v); break;
                    case "rotation": o.Rotation = YamlValues.Vector3(v); break;
                    case "scale": o.Scale = YamlValues.Vector3(v); break;
                    case "template": o.Template = YamlValues.Scalar(v, "a template name"); break;
                    case "components": ParseComponents(v, o, file, types, problems); break;
                    case "children":
                        if (v is not YamlSequenceNode seq)
                        {
                            if (!YamlValues.IsNull(v))
                                throw new FormatException("expected a list of objects");
                            break;
                        }
                        foreach (var c in seq.Children)
                        {
                            var child = ParseObject(c, file, types, problems, (o.Name.Length > 0 ? o.Name : "object") + "/children");
                            if (child != null) o.Children.Add(child);
                        }
                        break;
                    default:
                        problems.Add(new SceneProblem(file, YamlValues.LineOf(k), key,
                            $"unknown object setting (expected one of {string.Join(", ", ObjectKeys)})"));
                        break;
                }
            }
            catch (FormatException ex)
            {
                problems.Add(new SceneProblem(file, YamlValues.LineOf(v), Qualify(o, field), ex.Message));
            }
        }
        if (!named && o.Template == null)
            problems.Add(new SceneProblem(file, o.Line, where, "an object needs a \"name\""));
        return o;
    }

    private static string Qualify(ObjectDescription o, string field) => o.Name.Length > 0 ? $"{o.Name}.{field}" : field;

    private static void ParseComponents(YamlNode node, ObjectDescription o, string file, ComponentTypes types, List<SceneProblem> problems)
    {
        if (YamlValues.IsNull(node))
            return;
        if (node is not YamlSequenceNode seq)
            throw new FormatException("expected a list of components");
        foreach (var item in seq.Children)
        {
            if (item is not YamlMappingNode map)
            {
                problems.Add(new SceneProblem(file, YamlValues.LineOf(item), Qualify(o, "components"), "expected a component (a mapping with \"type\")"));
                continue;
            }
            string? typeName = null;
            bool enabled = true;
            var fields = new YamlMappingNode();
            bool ok = true;
            foreach (var (k, v) in map.Children)
            {
                var key = (k as YamlScalarNode)?.Value ?? "";
                if (key == "type")
                {
                    typeName = (v as YamlScalarNode)?.Value;
                }
                else if (key == "enabled")
                {
                    try { enabled = YamlValues.Bool(v); }
                    catch (FormatException ex)
                    {
                        problems.Add(new SceneProblem(file, YamlValues.LineOf(v), Qualify(o, "enabled"), ex.Message));
                        ok = false;
                    }
                }
                else
                {
                    fields.Add(k, v);
                }
            }
            if (string.IsNullOrEmpty(typeName))
            {
                problems.Add(new SceneProblem(file, YamlValues.LineOf(item), Qualify(o, "components"), "a component needs a \"type\""));
                continue;
            }
            var type = types.Find(typeName);
            if (type == null)
            {
                var why = types.IsAmbiguous(typeName) ? "is ambiguous; use the full type name" : "is not a known component type";
                problems.Add(new SceneProblem(file, YamlValues.LineOf(item), Qualify(o, "components"), $"\"{typeName}\" {why}"));
                continue;
            }
            if (ok)
                o.Components.Add(new ComponentDescription { Type = type, Enabled = enabled, Fields = fields, File = file, Line = YamlValues.LineOf(item) });
        }
    }
}
