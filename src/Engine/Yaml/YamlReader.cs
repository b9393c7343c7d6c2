using Nightlens.Engine.Platform;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.Serialization;

namespace Nightlens.Engine.Yaml;

/// <summary>
/// The one way content YAML is read: scenes, templates, asset recipes, the build list and the update,
/// input and quality settings. Files must be ordinary, at most <see cref="YamlLimits.MaxBytes"/>, valid UTF-8;
/// the text goes through <see cref="GuardedParser"/> and is built into <see cref="YamlNode"/>s from the
/// parser's events. Every problem is a <see cref="YamlFileException"/> naming file and line.
/// </summary>
public static class YamlReader
{
    // Scenes, templates and settings of a few chapters; a 2,000-object scene is about 350 KB.
    private static readonly ParsedFiles Parsed = new(maxFiles: 64, maxBytes: 32 << 20);

    /// <summary>The file's text; a missing file is a <see cref="YamlFileException"/> with <see cref="YamlFileException.IsMissing"/>.</summary>
    public static string ReadText(string path) => Decode(ReadBytes(path), path);

    /// <summary>
    /// The first document of the file; null when it holds none. A file whose bytes were parsed before (by
    /// any world) gives the same tree again without parsing.
    /// </summary>
    public static YamlNode? ReadFile(string path)
    {
        var bytes = ReadBytes(path);
        var key = ParsedFiles.KeyOf(bytes);
        if (Parsed.TryGet(key, out var root))
            return root;
        root = Parse(Decode(bytes, path), path);
        Parsed.Add(key, root, bytes.Length);
        return root;
    }

    /// <summary>Forgets every parsed file; benchmarks use it to measure a first load.</summary>
    internal static void ForgetParsedFiles() => Parsed.Clear();

    private static byte[] ReadBytes(string path)
    {
        try
        {
            return OrdinaryFile.ReadAllBytes(path, YamlLimits.MaxBytes);
        }
        catch (FileNotFoundException)
        {
            throw new YamlFileException(path, 0, "there is no such file", missing: true);
        }
        catch (DirectoryNotFoundException)
        {
            throw new YamlFileException(path, 0, "there is no such file", missing: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new YamlFileException(path, 0, "could not be read: " + e.Message);
        }
    }

    private static string Decode(byte[] bytes, string path)
    {
        if (!Utf8Text.TryDecode(bytes, out var text, out int badLine))
            throw new YamlFileException(path, badLine, "not valid UTF-8 text; save the file as UTF-8");
        return text;
    }

    /// <summary>The first document of <paramref name="text"/> (later ones are checked, not kept); null when there is none.</summary>
    public static YamlNode? Parse(string text, string file)
    {
        var parser = new GuardedParser(text, file);
        var anchors = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        var open = new List<Open>();
        YamlNode? root = null;
        int documents = 0;
        while (parser.MoveNext())
        {
            YamlNode node;
            switch (parser.Current)
            {
                case DocumentStart:
                    documents++;
                    continue;
                case Scalar s:
                    if (documents > 1)
                        continue;
                    node = new YamlScalarNode(s.Value, s.Style == ScalarStyle.Plain, Line(s), Column(s));
                    Remember(anchors, s.Anchor, node);
                    break;
                case SequenceStart or MappingStart:
                    if (documents == 1)
                        open.Add(new Open((NodeEvent)parser.Current, parser.Current is MappingStart));
                    continue;
                case SequenceEnd or MappingEnd:
                    if (documents > 1)
                        continue;
                    var done = open[^1];
                    open.RemoveAt(open.Count - 1);
                    node = done.Make();
                    Remember(anchors, done.Start.Anchor, node);
                    break;
                case AnchorAlias alias:
                    if (documents > 1)
                        continue;
                    // The guard has made sure the anchor exists and is complete.
                    node = anchors[alias.Value.Value];
                    break;
                default:
                    continue;
            }
            if (open.Count == 0)
                root ??= node;
            else
                open[^1].Add(node, file);
        }
        return root;
    }

    /// <summary>
    /// <paramref name="text"/> as a <typeparamref name="T"/> through YamlDotNet's deserializer, fed the guarded events.
    /// Its own errors (a word where a number belongs) come back as <see cref="YamlFileException"/> with their line too.
    /// </summary>
    public static T? Deserialize<T>(IDeserializer deserializer, string text, string file)
    {
        ArgumentNullException.ThrowIfNull(deserializer);
        try
        {
            return deserializer.Deserialize<T>(new GuardedParser(text, file));
        }
        catch (YamlException ex)
        {
            // The deserializer wraps what happens below it, our own refusals included.
            Exception inner = ex;
            while (inner.InnerException != null && inner is not YamlFileException)
                inner = inner.InnerException;
            if (inner is YamlFileException refused)
                throw refused;
            throw new YamlFileException(file, Math.Max(1, ex.Start.Line), inner.Message);
        }
    }

    private static int Line(ParsingEvent e) => (int)Math.Max(1, e.Start.Line);
    private static int Column(ParsingEvent e) => (int)Math.Max(1, e.Start.Column);

    private static void Remember(Dictionary<string, YamlNode> anchors, AnchorName anchor, YamlNode node)
    {
        if (!anchor.IsEmpty)
            anchors[anchor.Value] = node;
    }

    /// <summary>A list or mapping whose end has not come yet.</summary>
    private sealed class Open(NodeEvent start, bool mapping)
    {
        private readonly List<YamlNode>? _items = mapping ? null : [];
        private readonly List<KeyValuePair<YamlScalarNode, YamlNode>>? _entries = mapping ? [] : null;
        private YamlScalarNode? _key;
        // Large mappings look keys up by hash, so a hostile file of many keys stays linear.
        private Dictionary<string, int>? _keyLines;

        public NodeEvent Start { get; } = start;

        public void Add(YamlNode node, string file)
        {
            if (_items != null)
            {
                _items.Add(node);
                return;
            }
            if (_key == null)
            {
                _key = node as YamlScalarNode ?? throw new YamlFileException(file, node.Line, "a key must be a text, not a list or mapping");
                int first = FirstLineOf(_key.Value);
                if (first > 0)
                    throw new YamlFileException(file, node.Line,
                        $"the key \"{LogText.Clip(_key.Value)}\" is given twice in this mapping (first at line {first})");
                return;
            }
            _entries!.Add(new(_key, node));
            _key = null;
        }

        private int FirstLineOf(string key)
        {
            var entries = _entries!;
            if (_keyLines == null && entries.Count < 16)
            {
                foreach (var (k, _) in entries)
                {
                    if (string.Equals(k.Value, key, StringComparison.Ordinal))
                        return k.Line;
                }
                return 0;
            }
            if (_keyLines == null)
            {
                _keyLines = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var (k, _) in entries)
                    _keyLines[k.Value] = k.Line;
            }
            if (_keyLines.TryGetValue(key, out int line))
                return line;
            _keyLines[key] = _key!.Line;
            return 0;
        }

        public YamlNode Make() => _items != null
            ? new YamlSequenceNode(_items, Line(Start), Column(Start))
            : new YamlMappingNode(_entries!, Line(Start), Column(Start));
    }
}
