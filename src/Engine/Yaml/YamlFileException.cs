using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Yaml;

/// <summary>A content file that cannot be read as YAML: where and why, already fit for the log.</summary>
public sealed class YamlFileException : Exception
{
    public YamlFileException(string file, long line, string problem, bool missing = false)
        : base(Format(file, line, problem))
    {
        File = file;
        Line = line;
        Problem = problem;
        IsMissing = missing;
    }

    public string File { get; }

    /// <summary>1-based; 0 when the trouble is the file as a whole (missing, unreadable, too large).</summary>
    public long Line { get; }

    public string Problem { get; }

    /// <summary>There is no file at all; callers that treat a missing file as "use the defaults" test this.</summary>
    public bool IsMissing { get; }

    private static string Format(string file, long line, string problem) =>
        line > 0 ? $"{file}:{line}: {LogText.Clip(problem, 300)}" : $"{file}: {LogText.Clip(problem, 300)}";
}
