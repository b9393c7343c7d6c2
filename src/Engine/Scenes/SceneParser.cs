/*
 * Turns YAML text into scene and template descriptions, collecting the faults it meets so that one
 * failed read can list them together. The entry methods load or parse a YAML tree, then hand it to
 * Scene or Template, which create a Reading for that call and walk the tree through its Object
 * method. Object calls itself for children and Components for the component list, and both add to
 * one problem list. Scene and Template throw when that list is not empty, so a caller gets either
 * a complete description or a SceneLoadException.
 */
using System.Globalization;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Scenes;

/// <summary>
/// Reads scene and template files into descriptions. A scene file is a mapping with a list "objects";
/// a template file is one object. Each object has: name, tag, active, persistent, static, tint, position,
/// rotation (Euler degrees), scale, template, components (each with "type", optional "enabled", then its
/// fields) and children. Files are read through <see cref="YamlReader"/>, so its limits hold here too, and one file
/// makes at most <see cref="YamlLimits.MaxObjects"/> objects.
/// </summary>
public static class SceneParser
{
    /// <summary>
    /// Used only to list the valid names in the "unknown object setting" message; the switch in
    /// Object decides what is accepted, so a new setting has to be added in both places.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys =
        ["name", "tag", "active", "persistent", "static", "tint", "position", "rotation", "scale", "template", "components", "children"];

    /// <summary>Reads a scene file; every problem, reading included, is a <see cref="SceneLoadException"/>.</summary>
    public static SceneDescription ReadScene(string file, ComponentTypes types) => Scene(Read(file), file, types);

    /// <summary>
    /// The root mapping of a template is itself one object, so it takes the same path as an item of
    /// a scene's "objects" list.
    /// </summary>
    public static ObjectDescription ReadTemplate(string file, ComponentTypes types) => Template(Read(file), file, types);

    /// <summary>
    /// Takes text already in memory; the file argument then labels problems and supplies the
    /// default scene name.
    /// </summary>
    public static SceneDescription ParseScene(string text, string file, ComponentTypes types) => Scene(Parse(text, file), file, types);

    public static ObjectDescription ParseTemplate(string text, string file, ComponentTypes types) => Template(Parse(text, file), file, types);

    private static SceneDescription Scene(YamlNode? document, string file, ComponentTypes types)
    {
        var reading = new Reading(file, types);
        // The file name gives the default name, so "levels/intro.yaml" starts as "intro" until a
        // "name" key replaces it.
        var scene = new SceneDescription { File = file, Name = Path.GetFileNameWithoutExtension(file) };
        var root = document ?? throw Empty(file);
        if (root is not YamlMappingNode map)
            throw Fail(file, root, "", "a scene file must be a mapping with a list \"objects\"");
        foreach (var (k, v) in map.Children)
        {
            var key = k.Value;
            if (key == "objects")
            {
                if (v is YamlSequenceNode seq)
                {
                    foreach (var item in seq.Children)
                    {
                        var o = reading.Object(item, "objects");
                        // A null result has already been accounted for in Problems, so the item is
                        // skipped and the loop goes on to find further faults.
                        if (o != null) scene.Objects.Add(o);
                    }
                }
                else if (!YamlValues.IsNull(v))
                {
                    // Reached only for a value that is neither a list nor null; an "objects" key
                    // with nothing after it is accepted as an empty scene.
                    reading.Problems.Add(new SceneProblem(file, YamlValues.LineOf(v), "objects", "expected a list of objects"));
                }
            }
            else if (key == "name")
            {
                scene.Name = (v as YamlScalarNode)?.Value ?? scene.Name;
            }
            else
            {
                reading.Problems.Add(new SceneProblem(file, YamlValues.LineOf(k), YamlValues.Shown(key), "unknown scene setting (expected \"objects\")"));
            }
        }
        // Checked after the whole mapping has been walked, so the exception carries the faults of
        // every object and not just the first.
        if (reading.Problems.Count > 0)
            throw new SceneLoadException(reading.Problems);
        return scene;
    }

    private static ObjectDescription Template(YamlNode? document, string file, ComponentTypes types)
    {
        var reading = new Reading(file, types);
        // The empty location leaves the field blank in problems about the root itself, which has
        // no parent list to name.
        var o = reading.Object(document ?? throw Empty(file), "");
        if (reading.Problems.Count > 0 || o == null)
            throw new SceneLoadException(reading.Problems.Count > 0 ? reading.Problems : [new SceneProblem(file, 1, "", "empty template")]);
        return o;
    }

    private static YamlNode? Read(string file)
    {
        try
        {
            return YamlReader.ReadFile(file);
        }
        catch (YamlFileException ex)
        {
            // Keeps the reader's line number, so syntax errors reach the caller in the same form
            // as faults found in the tree.
            throw new SceneLoadException([new SceneProblem(file, ex.Line, "", ex.Problem)]);
        }
    }

    private static YamlNode? Parse(string text, string file)
    {
        try
        {
            return YamlReader.Parse(text, file);
        }
        catch (YamlFileException ex)
        {
            throw new SceneLoadException([new SceneProblem(file, ex.Line, "", ex.Problem)]);
        }
    }

    private static SceneLoadException Empty(string file) => new([new SceneProblem(file, 1, "", "the file is empty")]);

    private static SceneLoadException Fail(string file, YamlNode node, string field, string message) =>
        new([new SceneProblem(file, YamlValues.LineOf(node), field, message)]);

    /// <summary>
    /// Uses the name read so far, so key order shows in messages: a bad "scale" below "name: Door"
    /// is reported as "Door.scale", but above it as plain "scale".
    /// </summary>
    private static string Qualify(ObjectDescription o, string field) => o.Name.Length > 0 ? $"{YamlValues.Shown(o.Name)}.{field}" : field;

    /// <summary>One file being read: its problems and how many objects it has made.</summary>
    private sealed class Reading(string file, ComponentTypes types)
    {
        public readonly List<SceneProblem> Problems = [];
        /// <summary>
        /// Shared by the whole recursion, so nested children count towards the same limit as
        /// top-level objects.
        /// </summary>
        private int _objects;

        public ObjectDescription? Object(YamlNode node, string where)
        {
            if (node is not YamlMappingNode map)
            {
                Problems.Add(new SceneProblem(file, YamlValues.LineOf(node), where, "expected an object (a mapping with \"name\")"));
                return null;
            }
            // Counts before building, so exactly MaxObjects objects pass. The next one records the
            // problem, and later ones return null silently; returning here also keeps their
            // children from being walked.
            if (++_objects > YamlLimits.MaxObjects)
            {
                // Said once; the rest of the file is not read.
                if (_objects == YamlLimits.MaxObjects + 1)
                    Problems.Add(new SceneProblem(file, YamlValues.LineOf(node), where, string.Create(CultureInfo.InvariantCulture,
                        $"the file makes more than {YamlLimits.MaxObjects} objects (aliases count every repeat); refused")));
                return null;
            }
            var o = new ObjectDescription { File = file, Line = YamlValues.LineOf(node) };
            bool named = false;
            foreach (var (k, v) in map.Children)
            {
                var key = k.Value;
                string field = key;
                // The try sits inside the loop so that a value of the wrong form costs only its
                // own setting, and the remaining keys are still checked.
                try
                {
                    switch (key)
                    {
                        // The flag is set only after Scalar succeeds, so a list given as the name
                        // is reported both as a wrong value and as a missing name.
                        case "name": o.Name = YamlValues.Scalar(v, "a name"); named = true; break;
                        case "tag": o.Tag = YamlValues.Scalar(v, "a tag"); break;
                        case "active": o.Active = YamlValues.Bool(v); break;
                        case "persistent": o.Persistent = YamlValues.Bool(v); break;
                        case "static": o.Static = YamlValues.Bool(v); break;
                        case "tint": o.Tint = YamlValues.Color(v); break;
                        case "position": o.Position = YamlValues.Vector3(v); break;
                        // Exactly three numbers are taken here; the four-value quaternion form
                        // belongs to YamlValues.Rotation, which this does not call.
                        case "rotation": o.Rotation = YamlValues.Vector3(v); break;
                        case "scale": o.Scale = YamlValues.Vector3(v); break;
                        case "template": o.Template = YamlValues.Scalar(v, "a template name"); break;
                        case "components": Components(v, o); break;
                        case "children":
                            if (v is not YamlSequenceNode seq)
                            {
                                if (!YamlValues.IsNull(v))
                                    throw new FormatException("expected a list of objects");
                                break;
                            }
                            // Names only the direct parent, for example "Door/children", or
                            // "object/children" when no name has been read yet.
                            var childWhere = (o.Name.Length > 0 ? YamlValues.Shown(o.Name) : "object") + "/children";
                            foreach (var c in seq.Children)
                            {
                                var child = Object(c, childWhere);
                                if (child != null) o.Children.Add(child);
                            }
                            break;
                        default:
                            Problems.Add(new SceneProblem(file, YamlValues.LineOf(k), YamlValues.Shown(key),
                                $"unknown object setting (expected one of {string.Join(", ", ObjectKeys)})"));
                            break;
                    }
                }
                catch (FormatException ex)
                {
                    // Also receives the exceptions thrown for "children" and "components" values
                    // that are not lists, and points at the line of the value, not of the key.
                    Problems.Add(new SceneProblem(file, YamlValues.LineOf(v), Qualify(o, YamlValues.Shown(field)), ex.Message));
                }
            }
            // A template reference makes the name optional. This waits until the loop ends because
            // either key may come last.
            if (!named && o.Template == null)
                Problems.Add(new SceneProblem(file, o.Line, where, "an object needs a \"name\""));
            // Returned even when some settings failed, so that the caller can continue; Scene and
            // Template discard it by throwing.
            return o;
        }

        /// <summary>
        /// Adds the valid entries to the object and records a problem for each bad one. Only a
        /// value that is not a list is thrown, for Object to catch and label.
        /// </summary>
        private void Components(YamlNode node, ObjectDescription o)
        {
            if (YamlValues.IsNull(node))
                return;
            if (node is not YamlSequenceNode seq)
                throw new FormatException("expected a list of components");
            foreach (var item in seq.Children)
            {
                if (item is not YamlMappingNode map)
                {
                    Problems.Add(new SceneProblem(file, YamlValues.LineOf(item), Qualify(o, "components"), "expected a component (a mapping with \"type\")"));
                    continue;
                }
                string? typeName = null;
                bool enabled = true;
                bool ok = true;
                // Looks through the whole mapping first because "type" and "enabled" may stand
                // anywhere among the component's fields.
                foreach (var (k, v) in map.Children)
                {
                    if (k.Value == "type")
                    {
                        typeName = (v as YamlScalarNode)?.Value;
                    }
                    else if (k.Value == "enabled")
                    {
                        // Caught here and not in Object, since leaving this method would skip the
                        // type check and the components that follow.
                        try { enabled = YamlValues.Bool(v); }
                        catch (FormatException ex)
                        {
                            Problems.Add(new SceneProblem(file, YamlValues.LineOf(v), Qualify(o, "enabled"), ex.Message));
                            ok = false;
                        }
                    }
                }
                if (string.IsNullOrEmpty(typeName))
                {
                    Problems.Add(new SceneProblem(file, YamlValues.LineOf(item), Qualify(o, "components"), "a component needs a \"type\""));
                    continue;
                }
                var type = types.Find(typeName);
                if (type == null)
                {
                    // Find gives null for an ambiguous name as well as an unknown one, so this
                    // second lookup picks the message that helps the writer of the file.
                    var why = types.IsAmbiguous(typeName) ? "is ambiguous; use the full type name" : "is not a known component type";
                    Problems.Add(new SceneProblem(file, YamlValues.LineOf(item), Qualify(o, "components"), $"\"{YamlValues.Shown(typeName)}\" {why}"));
                    continue;
                }
                // The remaining fields are passed on as YAML nodes; their names and values are not
                // checked against the component type here.
                if (ok)
                    o.Components.Add(new ComponentDescription { Type = type, Enabled = enabled, Fields = map.Without("type", "enabled"), File = file, Line = YamlValues.LineOf(item) });
            }
        }
    }
}
