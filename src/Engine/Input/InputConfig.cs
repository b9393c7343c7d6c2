using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;
using Nightlens.Engine.Core;
using Nightlens.Engine.Yaml;

namespace Nightlens.Engine.Input;

/// <summary>A named axis: keys, a mouse axis and a gamepad stick axis, with smoothing.</summary>
public sealed class AxisConfig
{
    public string Name { get; set; } = "";
    public List<Key> Positive { get; set; } = [];
    public List<Key> Negative { get; set; } = [];
    /// <summary>"X", "Y" or "Wheel": the axis reads pointer movement times <see cref="Sensitivity"/>.</summary>
    public string? Mouse { get; set; }
    public GamepadAxis? Gamepad { get; set; }
    /// <summary>For a mouse axis driven by a stick: stick value times this, per second.</summary>
    public float GamepadSpeed { get; set; } = 60f;
    public bool Invert { get; set; }
    /// <summary>A look axis: the player's invert-y and gamepad look speed apply to it.</summary>
    public bool Look { get; set; }
    /// <summary>Keys: units per second toward the target. Mouse: the multiplier.</summary>
    public float Sensitivity { get; set; } = 3f;
    /// <summary>Units per second back to rest when no key is held.</summary>
    public float Gravity { get; set; } = 3f;
    public float Dead { get; set; } = 0.001f;
    /// <summary>Jump to rest when the opposite direction is pressed.</summary>
    public bool Snap { get; set; } = true;
}

public sealed class ButtonConfig
{
    public string Name { get; set; } = "";
    public List<Key> Keys { get; set; } = [];
    public List<MouseButton> MouseButtons { get; set; } = [];
    /// <summary>Gamepad buttons by place (South, East, West, North, LeftBumper ...).</summary>
    public List<GamepadButton> Gamepad { get; set; } = [];
}

/// <summary>The axes and buttons of the action map: the game's defaults, or content/input.yaml where there is one.</summary>
public sealed class InputConfig
{
    public List<AxisConfig> Axes { get; set; } = [];
    public List<ButtonConfig> Buttons { get; set; } = [];

    public static InputConfig Parse(string yaml, string fileName)
    {
        var deserializer = new DeserializerBuilder()
            .WithNamingConvention(CamelCaseNamingConvention.Instance)
            .Build();
        try
        {
            var config = YamlReader.Deserialize<InputConfig?>(deserializer, yaml, fileName) ?? new InputConfig();
            foreach (var a in config.Axes)
            {
                if (string.IsNullOrWhiteSpace(a.Name))
                    throw new FormatException($"{fileName}: an axis has no name");
                if (a.Mouse is not (null or "X" or "Y" or "Wheel"))
                    throw new FormatException($"{fileName}: axis \"{a.Name}\": mouse must be X, Y or Wheel, not \"{a.Mouse}\"");
            }
            return config;
        }
        catch (YamlFileException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
    }

    /// <summary>Reads the file; a missing one gives <paramref name="defaults"/>, a broken one logs an error and gives them.</summary>
    public static InputConfig LoadOrDefault(string path, InputConfig defaults, Log log)
    {
        if (!File.Exists(path))
            return defaults;
        try
        {
            return Parse(YamlReader.ReadText(path), path);
        }
        catch (Exception ex) when (ex is FormatException or YamlFileException)
        {
            log.Error($"input settings not used: {ex.Message}");
            return defaults;
        }
    }

    /// <summary>
    /// The defaults the first of <paramref name="assemblies"/> with <see cref="InputDefaultsAttribute"/> gives;
    /// none (empty settings) when no assembly has one.
    /// </summary>
    public static InputConfig DefaultsOf(IEnumerable<System.Reflection.Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            if (System.Reflection.CustomAttributeExtensions.GetCustomAttribute<InputDefaultsAttribute>(assembly) is { } named &&
                Activator.CreateInstance(named.Provider) is IInputDefaults provider)
                return provider.Defaults();
        }
        return new InputConfig();
    }
}
