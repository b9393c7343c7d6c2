using Nightlens.Desktop.Input;

namespace Nightlens.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public bool Windowed { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public bool ResetPreferences { get; init; }
    public bool Mute { get; init; }
    /// <summary>Writes the mixed sound of the whole run to this WAV file (also with --mute or without a device).</summary>
    public string? RecordAudio { get; init; }
    public bool NoUpdateCheck { get; init; }
    /// <summary>Replaces the update host of the content's settings.</summary>
    public string? UpdateHost { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public InputScript? Input { get; init; }
    /// <summary>Draws the colliders as wireframes.</summary>
    public bool PhysicsDebug { get; init; }
    /// <summary>Prints start-up and frame timings when the game ends.</summary>
    public bool Stats { get; init; }
    /// <summary>On-screen sticks and buttons, the mouse as a finger.</summary>
    public bool Touch { get; init; }
    /// <summary>The walkthrough bot plays the game; its pictures and report go to this folder.</summary>
    public string? Walkthrough { get; init; }
    /// <summary>The least important entry the terminal and the log file get.</summary>
    public Engine.Core.LogLevel LogLevel { get; init; } = Engine.Core.LogLevel.Info;
    /// <summary>Fails on purpose after the first frame, to check what a crash leaves behind.</summary>
    public bool FaultTest { get; init; }
    /// <summary>Paints the icon files into this folder instead of playing.</summary>
    public string? WriteIcons { get; init; }
    /// <summary>Prints the components scene files may use instead of playing.</summary>
    public bool ListComponents { get; init; }
    /// <summary>Restarts the scene when its content files are saved.</summary>
    public bool Watch { get; init; }

    /// <summary>A data folder given on the command line or in the environment holds the cache and logs too.</summary>
    public bool DataFolderChosen => DataDir != null || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Engine.Prefs.DataFolder.EnvironmentVariable));
}
