using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Yaml;

namespace Nightlens.Game.Difficulty;

/// <summary>
/// What each difficulty changes, read from content/difficulty.yaml on first use: named numbers, each given for
/// "Story", "Normal" and "Hard". Content marks a setting as scalable by naming one of them (a fighter's
/// <c>damageTakenBy: fighterDamageTaken</c>); the game reads the number for the difficulty in force at the moment
/// it needs it, so a change in the options applies at once. A problem is logged with the file and line and the
/// number (or the level of it) is left out; a name the file lacks counts as 1, said once.
/// </summary>
public sealed class DifficultyNumbers
{
    public const string FileName = "difficulty.yaml";

    private readonly Dictionary<string, float[]> _numbers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private bool _read;

    /// <summary>This world's numbers, read from the content folder the first time they are asked for.</summary>
    public static DifficultyNumbers For(World world)
    {
        var numbers = world.Service<DifficultyNumbers>();
        if (!numbers._read)
        {
            numbers._read = true;
            if (world.Content != null)
                numbers.Read(Path.Combine(world.Content, FileName), world.Log);
        }
        return numbers;
    }

    /// <summary>The difficulty in force: the stored choice, "Normal" while none is stored.</summary>
    public static DifficultyLevel Level(World world) => (DifficultyLevel)Settings.PlayerSettings.Difficulty.Read(world);

    public IReadOnlyCollection<string> Names => _numbers.Keys;

    public bool Has(string name) => _numbers.ContainsKey(name);

    /// <summary>The number <paramref name="name"/> at <paramref name="level"/>; 1 for an empty name or one the file lacks.</summary>
    public float Number(string? name, DifficultyLevel level, Log? log = null)
    {
        if (string.IsNullOrEmpty(name))
            return 1f;
        if (_numbers.TryGetValue(name, out var values))
            return values[(int)level];
        if (log != null && _reported.Add(name))
            log.Error($"{FileName} has no number {LogText.Quote(name)}; what names it is not scaled by the difficulty.");
        return 1f;
    }

    /// <summary>The number <paramref name="name"/> at the difficulty in force.</summary>
    public static float Now(World world, string? name) =>
        string.IsNullOrEmpty(name) ? 1f : For(world).Number(name, Level(world), world.Log);

    /// <summary><paramref name="value"/> scaled by the number <paramref name="by"/> in force, rounded to a whole number.</summary>
    public static int Scaled(World world, int value, string? by) =>
        string.IsNullOrEmpty(by) ? value : (int)MathF.Round(value * Now(world, by), MidpointRounding.AwayFromZero);

    /// <summary>Replaces this book's numbers by those of a difficulty file; a missing file leaves none, without a word.</summary>
    public void Read(string file, Log log)
    {
        _numbers.Clear();
        YamlNode? root;
        try
        {
            root = YamlReader.ReadFile(file);
        }
        catch (YamlFileException ex)
        {
            if (!ex.IsMissing)
                log.Error($"{ex.Message}; nothing is scaled by the difficulty.");
            return;
        }
        if (root == null || root is YamlScalarNode { Value: "" })
            return;
        if (root is not YamlMappingNode map || map.Find("numbers") is not YamlMappingNode numbers)
        {
            log.Error($"{file}:{root.Line}: expected a mapping \"numbers\" of named numbers; nothing is scaled by the difficulty.");
            return;
        }
        foreach (var (key, _) in map.Children)
        {
            if (key.Value != "numbers")
                log.Error($"{file}:{key.Line}: unknown setting {LogText.Quote(key.Value)} (expected numbers); left out.");
        }
        foreach (var (key, value) in numbers.Children)
        {
            if (ReadNumber(file, log, key, value) is { } levels)
                _numbers[key.Value] = levels;
        }
    }

    // Each level must be given: a number that says nothing for one of them would quietly change that level.
    private static float[]? ReadNumber(string file, Log log, YamlScalarNode key, YamlNode value)
    {
        string name = LogText.Quote(key.Value);
        if (value is not YamlMappingNode levels)
        {
            log.Error($"{file}:{value.Line}: {name}: expected Story, Normal and Hard with a number each; left out.");
            return null;
        }
        var found = new float?[3];
        bool bad = false;
        foreach (var (level, number) in levels.Children)
        {
            if (!Enum.TryParse<DifficultyLevel>(level.Value, ignoreCase: false, out var l) || !Enum.IsDefined(l) || char.IsDigit(level.Value[0]))
            {
                log.Error($"{file}:{level.Line}: {name}: {LogText.Quote(level.Value)} is not a difficulty (Story, Normal, Hard); left out.");
                bad = true;
                continue;
            }
            if (number is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0f)
                found[(int)l] = v;
            else
            {
                log.Error($"{file}:{number.Line}: {name}: {level.Value}: expected a number of 0 or more; {name} is left out, so nothing it names is scaled.");
                bad = true;
                found[(int)l] = float.NaN;
            }
        }
        var missing = Enum.GetValues<DifficultyLevel>().Where(l => found[(int)l] == null).Select(l => l.ToString()).ToList();
        if (missing.Count > 0)
            log.Error($"{file}:{key.Line}: {name} has no number for {string.Join(", ", missing)}; it is left out, so nothing it names is scaled.");
        if (missing.Count > 0 || bad)
            return null;
        return [found[0]!.Value, found[1]!.Value, found[2]!.Value];
    }
}
