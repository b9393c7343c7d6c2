namespace Nightlens.Engine.Scenes;

/// <summary>One problem in a scene or template file: where it is and what is wrong.</summary>
public sealed record SceneProblem(string File, long Line, string Field, string Message)
{
    public override string ToString() =>
        Field.Length == 0 ? $"{File}:{Line}: {Message}" : $"{File}:{Line}: {Field}: {Message}";
}

/// <summary>A file that cannot be loaded; <see cref="Problems"/> lists every problem found.</summary>
public sealed class SceneLoadException(IReadOnlyList<SceneProblem> problems)
    : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<SceneProblem> Problems { get; } = problems;
}
