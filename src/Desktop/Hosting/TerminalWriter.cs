using System.Globalization;
using System.Text;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// The last guard between outside text (script lines, command-line values, file names, what a library echoes back)
/// and the player's terminal: control characters other than line feeds and tabs are written as \uXXXX, so no escape
/// sequence can retitle, clear or ring the terminal, and a line longer than <see cref="MaxLine"/> characters is cut.
/// Messages quote and shorten outside text themselves; this catches what slips through.
/// </summary>
internal sealed class TerminalWriter(TextWriter inner) : TextWriter
{
    public const int MaxLine = 2000;

    private int _column;
    private bool _cut;

    public override Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => CultureInfo.InvariantCulture;

    /// <summary>Puts guarded writers in front of the console's standard output and error.</summary>
    public static void Install()
    {
        Console.SetOut(Synchronized(new TerminalWriter(Console.Out)));
        Console.SetError(Synchronized(new TerminalWriter(Console.Error)));
    }

    public override void Write(char value)
    {
        if (value == '\n')
        {
            _column = 0;
            _cut = false;
            inner.Write(value);
            return;
        }
        if (_cut)
            return;
        if (_column >= MaxLine)
        {
            _cut = true;
            inner.Write(" ...(cut)");
            return;
        }
        // A carriage return would let a line pose as another; the line separators break lines as surely.
        if (value == '\t' || (!char.IsControl(value) && value is not ('\u2028' or '\u2029')))
        {
            inner.Write(value);
            _column++;
        }
        else
        {
            var escaped = string.Create(CultureInfo.InvariantCulture, $"\\u{(int)value:X4}");
            inner.Write(escaped);
            _column += escaped.Length;
        }
    }

    public override void Write(string? value)
    {
        if (value == null)
            return;
        foreach (char c in value)
            Write(c);
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        WriteLine();
    }

    public override void WriteLine()
    {
        _column = 0;
        _cut = false;
        inner.WriteLine();
    }

    public override void Flush() => inner.Flush();
}
