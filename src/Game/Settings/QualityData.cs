namespace Nightlens.Game.Settings;

/// <summary>Multisample counts of a quality level.</summary>
public enum AntialiasingValues
{
    disabled = 0,
    x2 = 2,
    x4 = 4,
    x8 = 8,
}

/// <summary>A snapshot of one quality level's details, as the options screen shows them.</summary>
public sealed class QualityData
{
    public string QualityLevelName = "";
    public int textureQuality;
    public AntialiasingValues antialiasingValues;
    public int anisotropic;
    public int vsync;
}
