using System.Globalization;
using Nightlens.Engine.Platform;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Nightlens.Engine.Yaml;

/// <summary>
/// The parser every content file goes through. It passes the events on and holds the file to
/// <see cref="YamlLimits"/>: nesting depth, values counted with what aliases repeat, aliases that name an
/// anchor defined before them (not themselves). Every failure, the parser's own included, becomes a
/// <see cref="YamlFileException"/> with the file and line, so no reader sees a parser exception.
/// </summary>
internal sealed class GuardedParser : IParser
{
    private readonly string _file;
    private readonly Scanner _scanner;
    private readonly Parser _parser;
    private readonly Dictionary<string, long> _anchorSizes = new(StringComparer.Ordinal);
    private readonly List<(string? Anchor, long NodesBefore)> _open = [];
    private long _nodes;
    private int _lastLine = 1;

    public GuardedParser(string text, string file)
    {
        _file = file;
        _scanner = new Scanner(new StringReader(text), skipComments: true);
        _parser = new Parser(_scanner);
    }

    public ParsingEvent? Current => _parser.Current;

    /// <summary>Values read so far, an alias counted as the values it repeats.</summary>
    public long Nodes => _nodes;

    public bool MoveNext()
    {
        if (!Advance())
            return false;
        var e = _parser.Current!;
        _lastLine = (int)Math.Max(1, e.Start.Line);
        switch (e)
        {
            case Scalar s:
                Count(1, e);
                if (!s.Anchor.IsEmpty)
                    _anchorSizes[s.Anchor.Value] = 1;
                break;
            case SequenceStart or MappingStart:
                if (_open.Count >= YamlLimits.MaxDepth)
                    throw Fail(_lastLine, string.Create(CultureInfo.InvariantCulture, $"nested more than {YamlLimits.MaxDepth} lists and mappings deep; refused"));
                Count(1, e);
                var anchor = ((NodeEvent)e).Anchor;
                _open.Add((anchor.IsEmpty ? null : anchor.Value, _nodes - 1));
                break;
            case SequenceEnd or MappingEnd:
                var (name, before) = _open[^1];
                _open.RemoveAt(_open.Count - 1);
                if (name != null)
                    _anchorSizes[name] = _nodes - before;
                break;
            case AnchorAlias alias:
                var target = alias.Value.Value;
                if (!_anchorSizes.TryGetValue(target, out long size))
                {
                    bool inside = _open.Exists(o => o.Anchor == target);
                    throw Fail(_lastLine, inside
                        ? $"the alias *{LogText.Clip(target)} repeats the very list or mapping it is in; refused"
                        : $"the alias *{LogText.Clip(target)} names no anchor &{LogText.Clip(target)} defined before it");
                }
                Count(size, e);
                break;
        }
        return true;
    }

    private void Count(long nodes, ParsingEvent at)
    {
        _nodes += nodes;
        if (_nodes > YamlLimits.MaxNodes)
        {
            string why = at is AnchorAlias ? " (aliases repeat parts of it)" : "";
            throw Fail((int)Math.Max(1, at.Start.Line), string.Create(CultureInfo.InvariantCulture,
                $"the file expands to more than {YamlLimits.MaxNodes} values{why}; refused"));
        }
    }

    private bool Advance()
    {
        try
        {
            return _parser.MoveNext();
        }
        catch (YamlException ex)
        {
            long line = ex.Start.Line > 0 ? ex.Start.Line : _scanner.CurrentPosition.Line;
            throw Fail(line, "not valid YAML: " + Reason(ex));
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or
                                   NullReferenceException or FormatException or OverflowException)
        {
            // The parser's own faults on broken text (an unclosed "{" ends in one); say where it stopped.
            long line = Math.Max(_lastLine, _scanner.CurrentPosition.Line);
            throw Fail(line, "not valid YAML: the reader stopped here; is a \"{\" or \"[\" above left open?");
        }
    }

    private static string Reason(YamlException ex)
    {
        var message = ex.InnerException?.Message ?? ex.Message;
        // Some messages carry the marks again: "(Line: 3, Col: 1, Idx: 28) - (Line: ...): text".
        int cut = message.IndexOf("): ", StringComparison.Ordinal);
        return message.StartsWith("(Line:", StringComparison.Ordinal) && cut >= 0 ? message[(cut + 3)..] : message;
    }

    private YamlFileException Fail(long line, string problem) => new(_file, line, problem);
}
