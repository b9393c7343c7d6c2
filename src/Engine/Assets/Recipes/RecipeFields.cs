using Nightlens.Engine.Core;
using Nightlens.Engine.Scenes;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Assets.Recipes;

/// <summary>
/// Reads the fields of one recipe mapping. Every bad value becomes a problem naming the file, the line and
/// the field's path (such as "logo.layers[2].radius") and the default is used instead, so one reading pass
/// finds all problems of an entry. Fields nobody asked for are reported by <see cref="Finish"/>.
/// </summary>
internal sealed class RecipeFields
{
    private readonly Dictionary<string, (YamlNode Key, YamlNode Value)> _fields = new(StringComparer.Ordinal);
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    private readonly RecipeContext _context;

    public RecipeFields(YamlMappingNode map, string path, RecipeContext context)
    {
        Map = map;
        Path = path;
        _context = context;
        // The YAML reader already refuses a key given twice in one mapping.
        foreach (var (k, v) in map.Children)
            _fields[k.Value] = (k, v);
    }

    public YamlMappingNode Map { get; }

    /// <summary>Where this mapping sits, for problem messages ("logo" or "logo.layers[1]").</summary>
    public string Path { get; }

    public string File => _context.File;
    public long Line => YamlValues.LineOf(Map);
    public RecipeContext Context => _context;

    public string FieldPath(string key) => Path.Length == 0 ? key : Path + "." + key;

    public bool Has(string key) => _fields.ContainsKey(key);

    /// <summary>The raw node of a field, marked as used; null when absent.</summary>
    public YamlNode? Node(string key)
    {
        if (!_fields.TryGetValue(key, out var f))
            return null;
        _used.Add(key);
        return f.Value;
    }

    public void Problem(YamlNode at, string key, string message) =>
        _context.Problem(at, FieldPath(key), message);

    public void Problem(string message) => _context.Problem(Map, Path, message);

    /// <summary>Reads a field with <paramref name="read"/>; a missing field gives the default, a bad one a problem.</summary>
    public T Read<T>(string key, T fallback, Func<YamlNode, T> read)
    {
        var node = Node(key);
        if (node == null)
            return fallback;
        try
        {
            return read(node);
        }
        catch (FormatException ex)
        {
            Problem(node, key, ex.Message);
            return fallback;
        }
    }

    public float Number(string key, float fallback, float min, float max) =>
        Read(key, fallback, n =>
        {
            var v = YamlValues.Number(n);
            if (v < min || v > max)
                throw new FormatException(FormattableString.Invariant($"{v} is out of range ({min} to {max})"));
            return (float)v;
        });

    public int Integer(string key, int fallback, int min, int max) =>
        Read(key, fallback, n => (int)YamlValues.Integer(n, min, max));

    public bool Bool(string key, bool fallback) => Read(key, fallback, YamlValues.Bool);

    public string Text(string key, string fallback) => Read(key, fallback, n => YamlValues.Scalar(n, "a text"));

    public Color Color(string key, Color fallback) => Read(key, fallback, YamlValues.Color);

    public System.Numerics.Vector2 Vector2(string key, System.Numerics.Vector2 fallback) => Read(key, fallback, YamlValues.Vector2);

    /// <summary>One of the names of an enum, case-insensitive, or a word from <paramref name="words"/>.</summary>
    public T Choice<T>(string key, T fallback, params (string Word, T Value)[] words) =>
        Read(key, fallback, n =>
        {
            var text = YamlValues.Scalar(n, "a word");
            foreach (var (word, value) in words)
            {
                if (string.Equals(word, text, StringComparison.OrdinalIgnoreCase))
                    return value;
            }
            throw new FormatException($"expected one of {string.Join(", ", words.Select(w => w.Word))}, found \"{text}\"");
        });

    /// <summary>A required field: absent gives a problem.</summary>
    public YamlNode? Required(string key, string what)
    {
        var node = Node(key);
        if (node == null)
            Problem($"needs \"{key}\" ({what})");
        return node;
    }

    /// <summary>A nested mapping (such as an envelope) or null when absent; a non-mapping is a problem.</summary>
    public RecipeFields? Nested(string key)
    {
        var node = Node(key);
        if (node == null || YamlValues.IsNull(node))
            return null;
        if (node is YamlMappingNode map)
            return new RecipeFields(map, FieldPath(key), _context);
        Problem(node, key, "expected a mapping of settings");
        return null;
    }

    /// <summary>A list field; null when absent. A non-list is a problem.</summary>
    public YamlSequenceNode? List(string key)
    {
        var node = Node(key);
        if (node == null || YamlValues.IsNull(node))
            return null;
        if (node is YamlSequenceNode seq)
            return seq;
        Problem(node, key, "expected a list");
        return null;
    }

    /// <summary>Reports every field that no reader asked for.</summary>
    public void Finish()
    {
        foreach (var (key, (k, _)) in _fields)
        {
            if (!_used.Contains(key))
                Problem(k, key, "unknown setting here");
        }
    }
}
