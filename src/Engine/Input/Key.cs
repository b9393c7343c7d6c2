/*
 * Names the inputs and sizes the state arrays that the input classes index by casting these values
 * to int.
 */
namespace Nightlens.Engine.Input;

/// <summary>Keyboard keys. Gamepad buttons reach the game as the keys the backend maps them to.</summary>
public enum Key
{
    /// <summary>
    /// Slot 0 means no key, so InputSystem's loops over keys start at 1.
    /// </summary>
    None = 0,
    Space, Apostrophe, Comma, Minus, Period, Slash,
    /// <summary>
    /// KeyNames derives the digit from the distance to D0 (D7 gives '0' + 7), so keep these ten
    /// adjacent and ascending.
    /// </summary>
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon, Equal,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket, Backslash, RightBracket, Grave,
    Escape, Enter, Tab, Backspace, Insert, Delete,
    Right, Left, Down, Up,
    PageUp, PageDown, Home, End,
    CapsLock, ScrollLock, NumLock, PrintScreen, Pause,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter, KeypadEqual,
    LeftShift, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, Menu,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3 }

public static class InputLimits
{
    /// <summary>
    /// Fits as an array size only while the values run from 0 without gaps.
    /// </summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    /// <summary>
    /// Set by hand: adding a button means raising this too.
    /// </summary>
    public const int MouseButtonCount = 3;
    public const int GamepadAxisCount = 4;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
}
