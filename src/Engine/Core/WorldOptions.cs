using System.Reflection;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Prefs;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Core;

/// <summary>What a host hands a new world; anything left out gets a harmless default.</summary>
public sealed class WorldOptions
{
    public Log? Log { get; init; }
    public string? ContentRoot { get; init; }
    public IInputDevice? InputDevice { get; init; }
    public IPreferenceStore? Preferences { get; init; }
    public IPreferenceStore? SecurePreferences { get; init; }
    public IWebClient? Web { get; init; }
    public IPageOpener? PageOpener { get; init; }
    public IFrameRenderer? Renderer { get; init; }
    public int? RandomSeed { get; init; }
    public int ScreenWidth { get; init; } = 768;
    public int ScreenHeight { get; init; } = 432;
    /// <summary>Where generated pictures and sounds are kept between runs; null (the default) makes them afresh each run.</summary>
    public string? AssetCacheFolder { get; init; }
    /// <summary>Assemblies whose component types scene files may name; the engine's own are always included.</summary>
    public IReadOnlyList<Assembly>? ComponentAssemblies { get; init; }
    /// <summary>
    /// The actions' bindings where the content has no input.yaml; null takes those the component assemblies name
    /// (<see cref="InputDefaultsAttribute"/>), or none.
    /// </summary>
    public InputConfig? InputDefaults { get; init; }
}
