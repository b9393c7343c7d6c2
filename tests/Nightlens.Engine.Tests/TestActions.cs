/*
 * Gives input tests named actions and the bindings that drive them. Every action carries the same
 * name as one axis or button entry in the config, so a rename has to be made on both sides. Host
 * puts a newly built config into the options as the input defaults.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;

namespace Nightlens.Engine.Tests;

/// <summary>A small set of actions with bindings of each kind (keys, arrows on a pointer axis, sticks, pad and mouse buttons), for the engine's own input tests.</summary>
internal static class TestActions
{
    public static readonly AxisAction Horizontal = new("Horizontal");
    public static readonly AxisAction Vertical = new("Vertical");
    public static readonly AxisAction MouseX = new("MouseX");
    public static readonly AxisAction MouseY = new("MouseY");
    public static readonly ButtonAction Menu = new("Menu");
    public static readonly ButtonAction Use = new("Use");
    public static readonly ButtonAction Run = new("Run");

    /// <summary>
    /// Builds a new config on each call, so a test that alters its copy leaves the bindings of
    /// other tests alone. MouseX takes the mouse, a stick and the arrow keys on one axis, while
    /// MouseY has no keys.
    /// </summary>
    public static InputConfig Config() => new()
    {
        Axes =
        [
            new AxisConfig { Name = "Horizontal", Positive = [Key.D], Negative = [Key.A], Gamepad = GamepadAxis.LeftX },
            new AxisConfig { Name = "Vertical", Positive = [Key.W, Key.Up], Negative = [Key.S, Key.Down], Gamepad = GamepadAxis.LeftY },
            new AxisConfig { Name = "MouseX", Mouse = "X", Sensitivity = 0.1f, Gamepad = GamepadAxis.RightX, Look = true, Positive = [Key.Right], Negative = [Key.Left] },
            new AxisConfig { Name = "MouseY", Mouse = "Y", Sensitivity = 0.1f, Gamepad = GamepadAxis.RightY, Look = true },
        ],
        Buttons =
        [
            new ButtonConfig { Name = "Menu", Keys = [Key.Escape], Gamepad = [GamepadButton.East, GamepadButton.Start] },
            new ButtonConfig { Name = "Use", Keys = [Key.E], MouseButtons = [MouseButton.Left], Gamepad = [GamepadButton.South, GamepadButton.North] },
            new ButtonConfig { Name = "Run", Keys = [Key.LeftShift], Gamepad = [GamepadButton.RightBumper] },
        ],
    };

    /// <summary>
    /// The bindings are the same with or without content; leaving the argument out passes a null
    /// ContentRoot.
    /// </summary>
    public static HostOptions Host(string? content = null) => new() { ContentRoot = content, InputDefaults = Config() };
}
