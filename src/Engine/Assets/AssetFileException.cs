using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Assets;

/// <summary>
/// A content file an asset cannot be made from: the message names the file (and the line, where there is one)
/// and says what is wrong, fit for the log as it is. The asset is refused; the game goes on without it.
/// </summary>
public sealed class AssetFileException(string file, long line, string problem)
    : IOException(line > 0 ? $"{file}:{line}: {LogText.Clip(problem, 300)}" : $"{file}: {LogText.Clip(problem, 300)}")
{
    public string File { get; } = file;

    /// <summary>1-based; 0 when the problem is not at one line (a count that overruns its data, say).</summary>
    public long Line { get; } = line;
}
