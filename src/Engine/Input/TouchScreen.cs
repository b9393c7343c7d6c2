namespace Nightlens.Engine.Input;

/// <summary>
/// Playing on a touch screen: whether the on-screen controls are in use, and the fingers beyond the one that
/// drives the pointer. The controls themselves feed <see cref="InputSystem.Actions"/> like every other device.
/// </summary>
public sealed class TouchScreen
{
    private readonly InputSystem _input;

    internal TouchScreen(InputSystem input) => _input = input;

    /// <summary>
    /// The game is played on a touch screen (or as one, with the mouse as a finger): the on-screen controls
    /// show, the pointer stops turning the view and clicking, and the cursor is never locked.
    /// </summary>
    public bool Enabled { get; set; }

    /// <summary>Fingers on the screen beyond the one that drives the pointer, in screen pixels.</summary>
    public IReadOnlyList<System.Numerics.Vector2> ExtraTouches => _input.ExtraTouches;
}
