namespace Nightlens.Engine.Yaml;

/// <summary>
/// A value of a content file as the readers see it: a text, a list or a mapping, with the line it starts on.
/// Built straight from the parser's events by <see cref="YamlReader"/>; an alias is the very node it names,
/// so a repeated part costs no memory (the limits count it as often as it is used).
/// </summary>
public abstract class YamlNode
{
    private protected YamlNode(int line, int column)
    {
        Line = line;
        Column = column;
    }

    /// <summary>1-based line where the value starts.</summary>
    public int Line { get; }

    public int Column { get; }
}

public sealed class YamlScalarNode : YamlNode
{
    internal YamlScalarNode(string value, bool plain, int line, int column)
        : base(line, column)
    {
        Value = value;
        IsPlain = plain;
    }

    public string Value { get; }

    /// <summary>Written without quotes or block markers, so "", "~" and "null" mean nothing.</summary>
    public bool IsPlain { get; }

    public override string ToString() => Value;
}

public sealed class YamlSequenceNode : YamlNode
{
    private readonly List<YamlNode> _children;

    internal YamlSequenceNode(List<YamlNode> children, int line, int column)
        : base(line, column) => _children = children;

    public IReadOnlyList<YamlNode> Children => _children;
}

public sealed class YamlMappingNode : YamlNode
{
    private readonly List<KeyValuePair<YamlScalarNode, YamlNode>> _children;

    internal YamlMappingNode(List<KeyValuePair<YamlScalarNode, YamlNode>> children, int line, int column)
        : base(line, column) => _children = children;

    /// <summary>The entries in file order; keys are texts and never repeat.</summary>
    public IReadOnlyList<KeyValuePair<YamlScalarNode, YamlNode>> Children => _children;

    public bool ContainsKey(string key) => Find(key) != null;

    public bool TryGetValue(string key, out YamlNode value)
    {
        value = Find(key)!;
        return value != null;
    }

    /// <summary>The value under <paramref name="key"/>, or null.</summary>
    public YamlNode? Find(string key)
    {
        foreach (var (k, v) in _children)
        {
            if (string.Equals(k.Value, key, StringComparison.Ordinal))
                return v;
        }
        return null;
    }

    /// <summary>A mapping of the same place with the entries under <paramref name="keys"/> left out.</summary>
    public YamlMappingNode Without(params ReadOnlySpan<string> keys)
    {
        var kept = new List<KeyValuePair<YamlScalarNode, YamlNode>>(_children.Count);
        foreach (var entry in _children)
        {
            bool drop = false;
            foreach (var key in keys)
                drop |= string.Equals(entry.Key.Value, key, StringComparison.Ordinal);
            if (!drop)
                kept.Add(entry);
        }
        return new YamlMappingNode(kept, Line, Column);
    }
}
