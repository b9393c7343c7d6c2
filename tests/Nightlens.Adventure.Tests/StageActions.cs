using Nightlens.Engine.Input;

[assembly: InputDefaults(typeof(Nightlens.Adventure.Tests.StageActions))]

namespace Nightlens.Adventure.Tests;

/// <summary>Keys for the framework's actions in these tests; the world finds them through the assembly it is handed, as it finds the game's.</summary>
public sealed class StageActions : IInputDefaults
{
    public InputConfig Defaults() => new()
    {
        Axes =
        [
            new AxisConfig { Name = AdventureActions.MoveX.Name, Positive = [Key.D], Negative = [Key.A], Gamepad = GamepadAxis.LeftX },
            new AxisConfig { Name = AdventureActions.MoveY.Name, Positive = [Key.W, Key.Up], Negative = [Key.S, Key.Down], Gamepad = GamepadAxis.LeftY },
        ],
        Buttons =
        [
            new ButtonConfig { Name = AdventureActions.Use.Name, Keys = [Key.E], MouseButtons = [MouseButton.Left], Gamepad = [GamepadButton.South] },
            new ButtonConfig { Name = AdventureActions.Run.Name, Keys = [Key.LeftShift] },
            new ButtonConfig { Name = AdventureActions.Skip.Name, Keys = [Key.Space], Gamepad = [GamepadButton.South] },
        ],
    };
}
