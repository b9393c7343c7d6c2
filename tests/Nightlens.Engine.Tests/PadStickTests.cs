using Nightlens.Engine.Input;

namespace Nightlens.Engine.Tests;

/// <summary>The player's dead zone, the stick swap and the d-pad over the movement stick.</summary>
public sealed class PadStickTests
{
    [Theory]
    // left x, y, right x, y, dead zone, swap, d-pad up -> left x, y, right x, y
    [InlineData(0.1f, 0.1f, 0f, 0f, 0.15f, false, false, 0f, 0f, 0f, 0f)]          // inside the round zone (0.14 long)
    [InlineData(0.12f, 0.12f, 0f, 0f, 0.15f, false, false, 0.0164f, 0.0164f, 0f, 0f)] // just past it: a small push stays small
    [InlineData(1f, 0f, 0f, 0.5f, 0.15f, false, false, 1f, 0f, 0f, 0.4118f)]        // full travel stays full; half is stretched
    [InlineData(0.3f, 0f, 0f, 0f, 0.4f, false, false, 0f, 0f, 0f, 0f)]             // a wider zone swallows more
    [InlineData(0.6f, 0f, 0f, -1f, 0.15f, true, false, 0f, -1f, 0.5294f, 0f)]      // swapped: the right stick walks
    [InlineData(0f, 0f, 0.9f, 0f, 0.15f, true, true, 0.8824f, 1f, 0f, 0f)]         // the d-pad walks whatever the swap
    [InlineData(float.NaN, 0.5f, 0f, 0f, 9f, false, false, 0f, 0f, 0f, 0f)]        // no number: still; a zone out of range is clamped
    public void The_sticks_are_shaped_by_the_player_settings(float lx, float ly, float rx, float ry, float dz, bool swap, bool up,
        float elx, float ely, float erx, float ery)
    {
        var axes = new float[4];
        axes[(int)GamepadAxis.LeftX] = lx;
        axes[(int)GamepadAxis.LeftY] = ly;
        axes[(int)GamepadAxis.RightX] = rx;
        axes[(int)GamepadAxis.RightY] = ry;
        var held = new bool[Enum.GetValues<GamepadButton>().Length];
        held[(int)GamepadButton.DpadUp] = up;
        PadSticks.Shape(axes, held, dz, swap);
        Assert.Equal(elx, axes[(int)GamepadAxis.LeftX], 3);
        Assert.Equal(ely, axes[(int)GamepadAxis.LeftY], 3);
        Assert.Equal(erx, axes[(int)GamepadAxis.RightX], 3);
        Assert.Equal(ery, axes[(int)GamepadAxis.RightY], 3);
    }
}

/// <summary>Buttons named as the playing pad's family marks them.</summary>
public sealed class PadFamilyTests
{
    [Theory]
    [InlineData("Xbox Wireless Controller", GamepadButton.South, "A")]
    [InlineData("Sony Interactive Entertainment Wireless Controller", GamepadButton.South, "Cross")]
    [InlineData("PS4 Controller", GamepadButton.North, "Triangle")]
    [InlineData("DualSense Wireless Controller", GamepadButton.RightBumper, "R1")]
    [InlineData("Nintendo Switch Pro Controller", GamepadButton.South, "B")]
    [InlineData("Nintendo Switch Pro Controller", GamepadButton.East, "A")]
    [InlineData("Pro Controller", GamepadButton.LeftTrigger, "ZL")]
    [InlineData("Generic USB Joystick", GamepadButton.West, "X")]
    [InlineData(null, GamepadButton.Start, "Start")]
    public void A_button_is_named_by_the_family_of_the_pad_that_plays(string? padName, GamepadButton button, string name)
    {
        var names = new KeyNames { PadFamily = KeyNames.FamilyOf(padName) };
        Assert.Equal(name, names.Of(button));
    }

    [Theory]
    [InlineData(-1, "0,2", 0)]
    [InlineData(2, "0,2", 2)]
    [InlineData(1, "0,2", 0)]
    [InlineData(3, "", -1)]
    public void The_chosen_pad_plays_when_connected_else_the_first(int preferred, string connected, int plays)
    {
        var slots = connected.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        Assert.Equal(plays, InputSystem.ChoosePad(preferred, slots.Contains));
    }
}
