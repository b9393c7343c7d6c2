/*
 * Turns a YAML text into checked physics settings that PhysicsLayers can build its tables from.
 * LoadOrDefault reads the file and passes its text to Parse, then logs the problems Parse
 * collected. Parse fills an object that already holds the defaults, one key at a time. A check
 * that fails throws a FormatException before its assignment, so the default stays and the catch
 * only has to report it. Layer pairs are read last, against the final layer list.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Scenes;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Physics;

/// <summary>
/// The physics settings of content/physics.yaml: the fixed step and its cap per frame, gravity, solver work,
/// the named layers (index order) and the pairs of layers that pass through each other. A missing file gives
/// the defaults; a wrong value logs an error naming the file and line and keeps that value's default only.
/// </summary>
public sealed class PhysicsSettings
{
    public const string FileName = "physics.yaml";
    /// <summary>
    /// A layer is one bit of a 32-bit mask, and PhysicsLayers sizes its collision table by this
    /// number. A layer with index 32 would fall outside that table, and 1 &lt;&lt; 32 wraps round
    /// to the bit of layer 0.
    /// </summary>
    public const int MaxLayers = 32;

    /// <summary>
    /// The setters check nothing; the limits are applied in Parse, so code that sets these values
    /// directly has to keep to them itself.
    /// </summary>
    public float FixedStep { get; set; } = Clock.FixedStep;
    public int MaxStepsPerFrame { get; set; } = Clock.MaxFixedStepsPerFrame;
    public List<float> Gravity { get; set; } = [0f, -9.81f, 0f];
    public int SolverIterations { get; set; } = 6;
    public int RelaxIterations { get; set; } = 4;
    public int Substeps { get; set; } = 1;
    /// <summary>
    /// The position in this list is the layer's index and mask bit. With these defaults "Ignore
    /// Raycast" is layer 2, so the default query mask is every bit except 4. Reordering the names
    /// changes what a stored mask means.
    /// </summary>
    public List<string> Layers { get; set; } = [PhysicsLayers.DefaultName, "TransparentFX", PhysicsLayers.IgnoreRaycastName];
    /// <summary>Pairs of layer names whose colliders pass through each other.</summary>
    public List<List<string>> IgnoreCollisions { get; set; } = [];

    /// <summary>
    /// Gravity can be replaced by a list of another length, so anything but three numbers gives the
    /// default vector instead of an index error.
    /// </summary>
    public Vector3 GravityVector => Gravity.Count == 3 ? new Vector3(Gravity[0], Gravity[1], Gravity[2]) : new Vector3(0f, -9.81f, 0f);

    /// <summary>
    /// Gives a new object on each call, because the settings and their lists can be changed and
    /// callers must not share them.
    /// </summary>
    public static PhysicsSettings Default() => new();

    /// <summary>
    /// Reads the settings of <paramref name="yaml"/>. Each one that is missing keeps its default; each one that is
    /// wrong keeps its default too, with a problem naming the file, the line and what was expected, while the rest
    /// of the file is used: a bad fixed step does not also cost the scenes their layers.
    /// </summary>
    public static PhysicsSettings Parse(string yaml, string fileName, List<string> problems)
    {
        var s = new PhysicsSettings();
        YamlNode? root;
        try
        {
            root = YamlReader.Parse(yaml, fileName);
        }
        catch (YamlFileException ex)
        {
            problems.Add($"{ex.Message.TrimEnd('.')}; the physics settings are the defaults");
            return s;
        }
        // An empty document or a lone null counts as nothing set and gives the defaults without a
        // problem; any other root that is not a mapping is reported below.
        if (root == null || (root is YamlScalarNode scalar && YamlValues.IsNull(scalar)))
            return s;
        if (root is not YamlMappingNode map)
        {
            problems.Add($"{fileName}:{root.Line}: expected the physics settings as a mapping; the physics settings are the defaults");
            return s;
        }
        // A second, untouched set of defaults, used to name the fallback value in messages.
        var d = new PhysicsSettings();
        foreach (var (key, value) in map.Children)
        {
            void Bad(string problem, object fallback) => problems.Add(
                $"{fileName}:{value.Line}: {YamlValues.Shown(key.Value)}: {problem}; the physics settings use {Shown(fallback)} for it");
            try
            {
                switch (key.Value)
                {
                    case "fixedStep":
                        double step = YamlValues.Number(value);
                        // A step of 0.5 throws here, before the assignment, so FixedStep keeps its
                        // default and the catch below reports the value found.
                        if (step is < 0.001 or > 0.1)
                            throw new FormatException($"expected a number of seconds from 0.001 to 0.1, found {Shown(step)}");
                        s.FixedStep = (float)step;
                        break;
                    case "maxStepsPerFrame":
                        s.MaxStepsPerFrame = (int)YamlValues.Integer(value, 1, 20);
                        break;
                    case "gravity":
                        s.Gravity = [.. YamlValues.Floats(value, 3, 3, "three numbers, such as [0, -9.81, 0]")];
                        break;
                    case "solverIterations":
                        s.SolverIterations = (int)YamlValues.Integer(value, 1, 64);
                        break;
                    case "relaxIterations":
                        s.RelaxIterations = (int)YamlValues.Integer(value, 0, 64);
                        break;
                    case "substeps":
                        s.Substeps = (int)YamlValues.Integer(value, 1, 16);
                        break;
                    case "layers":
                        s.Layers = CheckLayers(Texts(value, "layer names"));
                        break;
                    case "ignoreCollisions":
                        // Checked once the layers are known, wherever they stand in the file.
                        break;
                    default:
                        problems.Add($"{fileName}:{key.Line}: \"{YamlValues.Shown(key.Value)}\" is not a physics setting; left out");
                        break;
                }
            }
            catch (FormatException ex)
            {
                // This chooses only what the message shows; nothing has to be restored in s. The
                // last arm serves "layers", so a new key that can throw needs an arm of its own.
                object fallback = key.Value switch
                {
                    "fixedStep" => d.FixedStep, "maxStepsPerFrame" => d.MaxStepsPerFrame, "gravity" => d.Gravity,
                    "solverIterations" => d.SolverIterations, "relaxIterations" => d.RelaxIterations, "substeps" => d.Substeps,
                    _ => d.Layers,
                };
                Bad(ex.Message, fallback);
            }
        }
        // Runs after the loop so that s.Layers is final. If the file's layers were rejected, pairs
        // are checked against the default names, so a pair with "Player" then fails as well and
        // adds a second problem.
        if (map.Find("ignoreCollisions") is { } pairs)
        {
            try
            {
                // Assigned only when every pair is valid: one bad entry drops the whole list, and
                // no pair is ignored.
                s.IgnoreCollisions = ReadPairs(pairs, s.Layers);
            }
            catch (FormatException ex)
            {
                problems.Add($"{fileName}:{pairs.Line}: ignoreCollisions: {ex.Message}; the physics settings let every layer collide");
            }
        }
        return s;
    }

    private static List<string> Texts(YamlNode node, string what)
    {
        if (node is not YamlSequenceNode list)
            throw new FormatException($"expected a list of {what}");
        return [.. list.Children.Select(c => YamlValues.Scalar(c, "a text"))];
    }

    /// <summary>
    /// Guards what PhysicsLayers relies on: its constructor looks up "Ignore Raycast" by name and
    /// would throw without it. Requiring "Default" first fixes it at index 0.
    /// </summary>
    private static List<string> CheckLayers(List<string> layers)
    {
        if (layers.Count == 0 || layers[0] != PhysicsLayers.DefaultName)
            throw new FormatException($"the first layer must be \"{PhysicsLayers.DefaultName}\"");
        if (!layers.Contains(PhysicsLayers.IgnoreRaycastName))
            throw new FormatException($"the layers must include \"{PhysicsLayers.IgnoreRaycastName}\"");
        if (layers.Count > MaxLayers)
            throw new FormatException($"at most {MaxLayers} layers, not {layers.Count}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in layers)
        {
            // Add returns false for a name already seen. A repeated name would leave two indices
            // for one name, and the lookup would keep only the later. The comparison is ordinal,
            // so "Player" and "player" are different layers.
            if (string.IsNullOrWhiteSpace(name) || !seen.Add(name))
                throw new FormatException($"layer names must be given once each and not be empty (\"{YamlValues.Shown(name)}\")");
        }
        return layers;
    }

    /// <summary>
    /// Both names must be in the list because PhysicsLayers indexes its dictionary with them
    /// unchecked. A pair may name one layer twice: [Player, Player] stops that layer from colliding
    /// with itself.
    /// </summary>
    private static List<List<string>> ReadPairs(YamlNode node, List<string> layers)
    {
        if (node is not YamlSequenceNode list)
            throw new FormatException("expected a list of pairs of layer names, such as [[Player, Default]]");
        var pairs = new List<List<string>>();
        foreach (var item in list.Children)
        {
            var pair = Texts(item, "two layer names");
            if (pair.Count != 2 || !layers.Contains(pair[0]) || !layers.Contains(pair[1]))
                throw new FormatException($"entries are pairs of layer names from the list, not [{YamlValues.Shown(string.Join(", ", pair))}]");
            pairs.Add(pair);
        }
        return pairs;
    }

    /// <summary>
    /// Formats with the invariant culture so messages use a decimal point as the file does. Lists
    /// are joined by hand, since their ToString would give the type name; default gravity shows as
    /// [0, -9.81, 0].
    /// </summary>
    private static string Shown(object value) => value switch
    {
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        double v => v.ToString(System.Globalization.CultureInfo.InvariantCulture),
        List<float> g => "[" + string.Join(", ", g.Select(x => x.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]",
        List<string> l => "[" + string.Join(", ", l) + "]",
        _ => System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    public static PhysicsSettings LoadOrDefault(string? contentRoot, Log log)
    {
        if (contentRoot == null)
            return Default();
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path))
            return Default();
        string text;
        try
        {
            text = YamlReader.ReadText(path);
        }
        catch (YamlFileException ex)
        {
            log.Error($"{ex.Message.TrimEnd('.')}; the physics settings are the defaults");
            return Default();
        }
        var problems = new List<string>();
        // The full path goes in as the file name, so each logged problem starts with the path and
        // line.
        var settings = Parse(text, path, problems);
        foreach (var problem in problems)
            log.Error(problem);
        return settings;
    }
}
