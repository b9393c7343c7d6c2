using Nightlens.Engine.Core;
using Nightlens.Engine.Scenes;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Platform;

public enum AnisotropicMode { Disable, Enable, ForceEnable }

/// <summary>How a picture drawn below the window's size is stretched to it: big square pixels, or blended.</summary>
public enum UpscaleFilter { Smooth, Sharp }

public sealed class QualityLevel
{
    public string Name { get; set; } = "";
    /// <summary>0 full-size textures, 1 half, 2 quarter, 3 eighth.</summary>
    public int TextureLimit { get; set; }
    /// <summary>Samples per pixel: 0, 2, 4 or 8.</summary>
    public int AntiAliasing { get; set; }
    public AnisotropicMode Anisotropic { get; set; } = AnisotropicMode.Enable;
    /// <summary>0 off, 1 every vertical blank, 2 every second one.</summary>
    public int VSync { get; set; } = 1;
    /// <summary>The 3D picture and its image effects are drawn at this share of the window's size (0.25 to 2), then stretched to it.</summary>
    public float RenderScale { get; set; } = 1f;
    public UpscaleFilter Upscale { get; set; } = UpscaleFilter.Smooth;
    /// <summary>Film grain over the stretched picture, 0 to 1: a low resolution reads as a camcorder's, not as a fault.</summary>
    public float Grain { get; set; }
}

/// <summary>The quality levels of content/quality.yaml and the settings in force.</summary>
public sealed class Quality
{
    private readonly List<QualityLevel> _levels;

    private Quality(List<QualityLevel> levels, int initial)
    {
        _levels = levels.Count > 0 ? levels : DefaultLevels();
        SetLevel(Math.Clamp(initial, 0, _levels.Count - 1));
    }

    public IReadOnlyList<QualityLevel> Levels => _levels;
    public IEnumerable<string> Names => _levels.Select(l => l.Name);
    public int Level { get; private set; }

    // The settings in force; a level sets them all, options may change each one after that.
    public int TextureLimit { get => _textureLimit; set { _textureLimit = Math.Clamp(value, 0, 3); Version++; } }
    public int AntiAliasing { get => _antiAliasing; set { _antiAliasing = AntiAliasingInForce = Samples(value); Version++; } }
    public AnisotropicMode Anisotropic { get => _anisotropic; set { _anisotropic = Enum.IsDefined(value) ? value : AnisotropicMode.Enable; Version++; } }
    public int VSync { get => _vSync; set { _vSync = Math.Clamp(value, 0, 2); Version++; } }
    public float RenderScale { get => _renderScale; set { _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f; Version++; } }
    public UpscaleFilter Upscale { get => _upscale; set { _upscale = Enum.IsDefined(value) ? value : UpscaleFilter.Smooth; Version++; } }
    public float Grain { get => _grain; set { _grain = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Version++; } }

    public const float MinScale = 0.25f;
    public const float MaxScale = 2f;

    /// <summary>
    /// The sample count the picture is drawn with. It follows <see cref="AntiAliasing"/>, except after a level
    /// was made current without its expensive changes: then it stays as it was until they are applied.
    /// </summary>
    public int AntiAliasingInForce { get; private set; }

    /// <summary>Counts changes so a backend applies each one once.</summary>
    public int Version { get; private set; }

    private int _textureLimit;
    private int _antiAliasing;
    private AnisotropicMode _anisotropic;
    private int _vSync;
    private float _renderScale = 1f;
    private UpscaleFilter _upscale;
    private float _grain;

    /// <summary>
    /// Makes a level current with all its settings. Without <paramref name="applyExpensiveChanges"/> the
    /// settings read as the level's, but those that rebuild the picture's buffers (antialiasing) stay in force
    /// as they were; the options screen surveys the levels that way without touching the picture.
    /// </summary>
    public void SetLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= _levels.Count)
            return;
        Level = index;
        var l = _levels[index];
        TextureLimit = l.TextureLimit;
        if (applyExpensiveChanges)
            AntiAliasing = l.AntiAliasing;
        else
            _antiAliasing = Samples(l.AntiAliasing);
        Anisotropic = l.Anisotropic;
        VSync = l.VSync;
        RenderScale = l.RenderScale;
        Upscale = l.Upscale;
        Grain = l.Grain;
    }

    private static int Samples(int value) => value is 0 or 2 or 4 or 8 ? value : value < 2 ? 0 : value < 4 ? 2 : value < 8 ? 4 : 8;

    public static Quality Default() => new(DefaultLevels(), DefaultLevels().Count - 1);

    /// <summary>
    /// The levels of <paramref name="yaml"/>. A value that is wrong keeps its default, with a problem naming the file,
    /// the line and what was expected, and the rest of the file is used; a file without levels gives the defaults.
    /// </summary>
    /// <exception cref="FormatException">Without <paramref name="problems"/>: the first problem.</exception>
    public static Quality Parse(string yaml, string fileName, List<string>? problems = null)
    {
        var found = problems ?? [];
        var quality = Read(yaml, fileName, found);
        if (problems == null && found.Count > 0)
            throw new FormatException(found[0]);
        return quality;
    }

    private static Quality Read(string yaml, string fileName, List<string> problems)
    {
        YamlNode? root;
        try
        {
            root = YamlReader.Parse(yaml, fileName);
        }
        catch (YamlFileException ex)
        {
            problems.Add($"{ex.Message.TrimEnd('.')}; the quality settings are the defaults");
            return Default();
        }
        if (root is not YamlMappingNode map || map.Find("levels") is not YamlSequenceNode list || list.Children.Count == 0)
        {
            problems.Add($"{fileName}:{root?.Line ?? 1}: no quality levels (a list \"levels\"); the quality settings are the defaults");
            return Default();
        }
        var levels = new List<QualityLevel>();
        foreach (var item in list.Children)
        {
            if (item is not YamlMappingNode fields)
            {
                problems.Add($"{fileName}:{item.Line}: a quality level is a mapping of its settings; left out");
                continue;
            }
            levels.Add(ReadLevel(fields, fileName, problems));
        }
        int initial = levels.Count - 1;
        string? probe = null;
        foreach (var (key, value) in map.Children)
        {
            if (key.Value == "levels")
                continue;
            if (key.Value == "probe")
            {
                try
                {
                    probe = YamlValues.Scalar(value, "a scene's name");
                }
                catch (FormatException ex)
                {
                    problems.Add($"{fileName}:{value.Line}: probe: {ex.Message}; the first start measures nothing");
                }
                continue;
            }
            if (key.Value != "default")
            {
                problems.Add($"{fileName}:{key.Line}: \"{YamlValues.Shown(key.Value)}\" is not a quality setting (default, levels, probe); left out");
                continue;
            }
            try
            {
                initial = (int)YamlValues.Integer(value, 0, Math.Max(0, levels.Count - 1));
            }
            catch (FormatException ex)
            {
                problems.Add($"{fileName}:{value.Line}: default: {ex.Message}; the quality settings start at the highest level");
            }
        }
        var quality = levels.Count > 0 ? new Quality(levels, initial) : Default();
        quality.ProbeScene = string.IsNullOrWhiteSpace(probe) ? null : probe;
        return quality;
    }

    /// <summary>
    /// The scene the very first start measures behind the title, level by level, to choose the highest level
    /// that keeps the frame rate there (the "probe" of the quality file); null measures nothing.
    /// </summary>
    public string? ProbeScene { get; private set; }

    private static QualityLevel ReadLevel(YamlMappingNode fields, string fileName, List<string> problems)
    {
        var level = new QualityLevel();
        foreach (var (key, value) in fields.Children)
        {
            try
            {
                switch (key.Value)
                {
                    case "name": level.Name = YamlValues.Scalar(value, "a text"); break;
                    case "textureLimit": level.TextureLimit = (int)YamlValues.Integer(value, 0, 3); break;
                    case "antiAliasing": level.AntiAliasing = (int)YamlValues.Integer(value, 0, 16); break;
                    case "anisotropic": level.Anisotropic = (AnisotropicMode)YamlValues.EnumValue(value, typeof(AnisotropicMode)); break;
                    case "vSync": level.VSync = (int)YamlValues.Integer(value, 0, 2); break;
                    // Numbers outside their range are brought into it when the level is put in force.
                    case "renderScale": level.RenderScale = (float)YamlValues.Number(value); break;
                    case "upscale": level.Upscale = (UpscaleFilter)YamlValues.EnumValue(value, typeof(UpscaleFilter)); break;
                    case "grain": level.Grain = (float)YamlValues.Number(value); break;
                    default:
                        problems.Add($"{fileName}:{key.Line}: \"{YamlValues.Shown(key.Value)}\" is not a setting of a quality level; left out");
                        break;
                }
            }
            catch (FormatException ex)
            {
                problems.Add($"{fileName}:{value.Line}: {key.Value}: {ex.Message}; the level keeps its default for it");
            }
        }
        return level;
    }

    public static Quality LoadOrDefault(string path, Log log)
    {
        if (!File.Exists(path))
            return Default();
        string text;
        try
        {
            text = YamlReader.ReadText(path);
        }
        catch (YamlFileException ex)
        {
            log.Error($"{ex.Message}; the quality settings are the defaults");
            return Default();
        }
        var problems = new List<string>();
        var quality = Parse(text, path, problems);
        foreach (var problem in problems)
            log.Error(problem);
        return quality;
    }

    private static List<QualityLevel> DefaultLevels() =>
    [
        new() { Name = "Low", TextureLimit = 1, AntiAliasing = 0, Anisotropic = AnisotropicMode.Disable, VSync = 0, RenderScale = 0.5f, Grain = 0.4f },
        new() { Name = "Medium", TextureLimit = 0, AntiAliasing = 2, Anisotropic = AnisotropicMode.Enable, VSync = 1 },
        new() { Name = "High", TextureLimit = 0, AntiAliasing = 4, Anisotropic = AnisotropicMode.ForceEnable, VSync = 1 },
    ];
}
