using Nightlens.Adventure;
using Nightlens.Engine.Input;

[assembly: InputDefaults(typeof(Nightlens.Game.GameActions))]

namespace Nightlens.Game;

/// <summary>
/// Every action the game reads, and the keys, pad buttons and mouse buttons each answers to before the player
/// rebinds anything. Keys are places on the keyboard, so other layouts find the same hand positions. A content
/// folder's input.yaml replaces these; the options store the player's own choices on top.
/// </summary>
public sealed class GameActions : IInputDefaults
{
    public static readonly AxisAction MoveX = AdventureActions.MoveX;
    public static readonly AxisAction MoveY = AdventureActions.MoveY;
    public static readonly AxisAction LookX = new("MouseX");
    public static readonly AxisAction LookY = new("MouseY");
    public static readonly ButtonAction Use = AdventureActions.Use;
    public static readonly ButtonAction Run = AdventureActions.Run;
    public static readonly ButtonAction Skip = AdventureActions.Skip;
    public static readonly ButtonAction Crouch = new("Crouch");
    public static readonly ButtonAction NightVision = new("NightVision");
    public static readonly ButtonAction Attack = new("Attack");
    public static readonly ButtonAction Block = new("Block");
    /// <summary>Shows the chapter's objective again.</summary>
    public static readonly ButtonAction Objective = new("Objective");
    /// <summary>Pauses a chapter and cuts the credits short (the input button "Menu").</summary>
    public static readonly ButtonAction Pause = new("Menu");

    public InputConfig Defaults() => new()
    {
        Axes =
        [
            // The left and right arrows turn the view (see LookX), so they do not also step sideways.
            new AxisConfig { Name = MoveX.Name, Positive = [Key.D], Negative = [Key.A], Gamepad = GamepadAxis.LeftX },
            new AxisConfig { Name = MoveY.Name, Positive = [Key.W, Key.Up], Negative = [Key.S, Key.Down], Gamepad = GamepadAxis.LeftY },
            new AxisConfig { Name = LookX.Name, Mouse = "X", Sensitivity = 0.1f, Gamepad = GamepadAxis.RightX, Look = true, Positive = [Key.Right], Negative = [Key.Left] },
            new AxisConfig { Name = LookY.Name, Mouse = "Y", Sensitivity = 0.1f, Gamepad = GamepadAxis.RightY, Look = true },
        ],
        Buttons =
        [
            new ButtonConfig { Name = Pause.Name, Keys = [Key.Escape], Gamepad = [GamepadButton.East, GamepadButton.Start] },
            new ButtonConfig { Name = Use.Name, Keys = [Key.E], MouseButtons = [MouseButton.Left], Gamepad = [GamepadButton.South] },
            new ButtonConfig { Name = Run.Name, Keys = [Key.LeftShift], Gamepad = [GamepadButton.RightBumper, GamepadButton.LeftStickPress] },
            new ButtonConfig { Name = Crouch.Name, Keys = [Key.LeftControl, Key.C], Gamepad = [GamepadButton.RightStickPress] },
            new ButtonConfig { Name = NightVision.Name, Keys = [Key.N], Gamepad = [GamepadButton.Select] },
            // What to do next, shown again.
            new ButtonConfig { Name = Objective.Name, Keys = [Key.Tab], Gamepad = [GamepadButton.North] },
            // The boss battles: attack, and block (a roll with a direction pressed while blocking).
            new ButtonConfig { Name = Attack.Name, Keys = [Key.F], Gamepad = [GamepadButton.West, GamepadButton.RightTrigger] },
            new ButtonConfig { Name = Block.Name, Keys = [Key.Q], Gamepad = [GamepadButton.LeftBumper, GamepadButton.LeftTrigger] },
            // Space, or the pad's south button, skips a cutscene that allows it.
            new ButtonConfig { Name = Skip.Name, Keys = [Key.Space], Gamepad = [GamepadButton.South] },
        ],
    };
}
