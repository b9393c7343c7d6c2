namespace Nightlens.Engine.Scenes;

/// <summary>Why a scene that was asked for did not load.</summary>
public enum SceneLoadProblem
{
    /// <summary>Empty, or a text that cannot stand for a file.</summary>
    NotAName,
    /// <summary>Not in the build list (or no scene at that build index).</summary>
    NotInBuild,
    /// <summary>In the build list, but its file is missing.</summary>
    NoFile,
    /// <summary>The file cannot be read or built; its problems are in the log with file and line.</summary>
    Broken,
    /// <summary>The scene exists, but the game does not go there from here (a stored chapter that names the title, say).</summary>
    Refused,
}

/// <summary>A scene load that could not happen: the name asked for (empty for a build index without a scene) and why.</summary>
public readonly record struct SceneLoadFailure(string Scene, SceneLoadProblem Problem);
