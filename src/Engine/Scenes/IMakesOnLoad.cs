namespace Nightlens.Engine.Scenes;

/// <summary>
/// A component that copies templates into the world when its scene has loaded (the chapters' player and engine
/// object). A scene built ahead (<see cref="SceneManager.PrepareAhead"/>) builds those copies aside with it, so the
/// load takes them ready instead of building them in its frame. Only read, never run, before the load.
/// </summary>
public interface IMakesOnLoad
{
    /// <summary>The templates it may copy once its scene is live; null entries are skipped.</summary>
    IEnumerable<Template?> MadeOnLoad { get; }
}
