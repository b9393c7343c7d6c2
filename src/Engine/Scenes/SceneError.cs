using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Scenes;

/// <summary>One problem in a scene or template file: where it is and what is wrong.</summary>
public sealed record SceneProblem(string File, long Line, string Field, string Message)
{
    /// <summary>One log line: "file:line: field: message"; values from the file never bring control characters along.</summary>
    public override string ToString() => Format(File, Line, Field, Message);

    internal static string Format(string file, long line, string field, string message)
    {
        var place = line > 0 ? $"{file}:{line}" : file;
        return field.Length == 0
            ? $"{place}: {LogText.Clip(message, 1000)}"
            : $"{place}: {LogText.Clip(field, 200)}: {LogText.Clip(message, 1000)}";
    }
}

/// <summary>A file that cannot be loaded; <see cref="Problems"/> lists every problem found.</summary>
public sealed class SceneLoadException(IReadOnlyList<SceneProblem> problems)
    : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<SceneProblem> Problems { get; } = problems;
}
