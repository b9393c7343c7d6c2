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

/// <summary>The axes and buttons of content/input.yaml.</summary>
public sealed class InputConfig
{
    public List<AxisConfig> Axes { get; set; } = [];
    public List<ButtonConfig> Buttons { get; set; } = [];

    /// <summary>The axes and buttons the game reads, for a missing or broken file.</summary>
    public static InputConfig Default() => new()
    {
        Axes =
        [
            // The left and right arrows turn the view (see MouseX), so they do not also step sideways.
            new AxisConfig { Name = "Horizontal", Positive = [Key.D], Negative = [Key.A], Gamepad = GamepadAxis.LeftX },
            new AxisConfig { Name = "Vertical", Positive = [Key.W, Key.Up], Negative = [Key.S, Key.Down], Gamepad = GamepadAxis.LeftY },
            new AxisConfig { Name = "MouseX", Mouse = "X", Sensitivity = 0.1f, Gamepad = GamepadAxis.RightX, Look = true, Positive = [Key.Right], Negative = [Key.Left] },
            new AxisConfig { Name = "MouseY", Mouse = "Y", Sensitivity = 0.1f, Gamepad = GamepadAxis.RightY, Look = true },
        ],
        Buttons =
        [
            new ButtonConfig { Name = "Menu", Keys = [Key.Escape], Gamepad = [GamepadButton.East, GamepadButton.Start] },
            new ButtonConfig { Name = "Use", Keys = [Key.E], MouseButtons = [MouseButton.Left], Gamepad = [GamepadButton.South] },
            new ButtonConfig { Name = "Run", Keys = [Key.LeftShift], Gamepad = [GamepadButton.RightBumper, GamepadButton.LeftStickPress] },
            new ButtonConfig { Name = "Crouch", Keys = [Key.LeftControl, Key.C], Gamepad = [GamepadButton.RightStickPress] },
            new ButtonConfig { Name = "NightVision", Keys = [Key.N], Gamepad = [GamepadButton.Select] },
            // What to do next, shown again.
            new ButtonConfig { Name = "Objective", Keys = [Key.Tab], Gamepad = [GamepadButton.North] },
            // The boss battles: attack, and block (a roll with a direction pressed while blocking).
            new ButtonConfig { Name = "Attack", Keys = [Key.F], Gamepad = [GamepadButton.West, GamepadButton.RightTrigger] },
            new ButtonConfig { Name = "Block", Keys = [Key.Q], Gamepad = [GamepadButton.LeftBumper, GamepadButton.LeftTrigger] },
        ],
    };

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

    /// <summary>Reads the file; a missing or broken one logs an error and gives the defaults.</summary>
    public static InputConfig LoadOrDefault(string path, Log log)
    {
        if (!File.Exists(path))
            return Default();
        try
        {
            return Parse(YamlReader.ReadText(path), path);
        }
        catch (Exception ex) when (ex is FormatException or YamlFileException)
        {
            log.Error($"input settings not used: {ex.Message}");
            return Default();
        }
    }
}
