namespace Nightlens.Engine.Yaml;

/// <summary>
/// How much one content file may ask of the game. Far above anything a level needs, far below what would
/// exhaust the stack or the memory: a file past a limit is refused with its name and line.
/// </summary>
public static class YamlLimits
{
    /// <summary>Bytes in one file.</summary>
    public const long MaxBytes = 8 << 20;

    /// <summary>Lists and mappings inside one another; the readers that walk them recurse.</summary>
    public const int MaxDepth = 128;

    /// <summary>Values in one file, an alias counted once for every value it repeats.</summary>
    public const long MaxNodes = 1_000_000;

    /// <summary>Objects one scene or template makes, children and repeats through aliases included.</summary>
    public const int MaxObjects = 50_000;
}
