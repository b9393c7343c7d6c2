using System.Runtime.InteropServices;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;

namespace Nightlens.Desktop.Input;

/// <summary>
/// Names keys by the player's keyboard layout under X: the game binds physical places (raylib's keys are
/// places named as on a US layout), and this asks X which symbol the layout prints on each place, so a French
/// player sees "Z" where the game walks forward. Where X cannot be asked (no X, Wayland without it) the
/// built-in names stay.
/// </summary>
internal static partial class LayoutKeyNames
{
    // X key codes of the printable places (the kernel's codes plus 8), as a US keyboard has them.
    private static readonly Dictionary<Key, int> Codes = new()
    {
        [Key.Grave] = 49, [Key.D1] = 10, [Key.D2] = 11, [Key.D3] = 12, [Key.D4] = 13, [Key.D5] = 14, [Key.D6] = 15,
        [Key.D7] = 16, [Key.D8] = 17, [Key.D9] = 18, [Key.D0] = 19, [Key.Minus] = 20, [Key.Equal] = 21,
        [Key.Q] = 24, [Key.W] = 25, [Key.E] = 26, [Key.R] = 27, [Key.T] = 28, [Key.Y] = 29, [Key.U] = 30, [Key.I] = 31,
        [Key.O] = 32, [Key.P] = 33, [Key.LeftBracket] = 34, [Key.RightBracket] = 35, [Key.Backslash] = 51,
        [Key.A] = 38, [Key.S] = 39, [Key.D] = 40, [Key.F] = 41, [Key.G] = 42, [Key.H] = 43, [Key.J] = 44, [Key.K] = 45,
        [Key.L] = 46, [Key.Semicolon] = 47, [Key.Apostrophe] = 48,
        [Key.Z] = 52, [Key.X] = 53, [Key.C] = 54, [Key.V] = 55, [Key.B] = 56, [Key.N] = 57, [Key.M] = 58,
        [Key.Comma] = 59, [Key.Period] = 60, [Key.Slash] = 61,
    };

    private static readonly Dictionary<Key, string?> Cache = [];
    private static IntPtr _display;
    private static bool _tried;

    /// <summary>Installs the layout's names on the world's key names, when X can be asked.</summary>
    public static void Install(World world, Log log)
    {
        if (!Open(log))
            return;
        world.Input.KeyNames.Layout = Label;
    }

    private static bool Open(Log log)
    {
        if (_tried)
            return _display != IntPtr.Zero;
        _tried = true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        try
        {
            _display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info("Key names follow the US layout: the X library is not there to ask for the keyboard's own.");
        }
        return _display != IntPtr.Zero;
    }

    private static string? Label(Key key)
    {
        if (!Codes.TryGetValue(key, out int code) || _display == IntPtr.Zero)
            return null;
        if (Cache.TryGetValue(key, out var cached))
            return cached;
        string? label = null;
        try
        {
            ulong sym = XkbKeycodeToKeysym(_display, (byte)code, 0, 0);
            // Keysyms of Latin-1 characters are their character codes.
            if (sym is > 0x20 and <= 0xff)
                label = char.ToUpperInvariant((char)sym).ToString();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            label = null;
        }
        Cache[key] = label;
        return label;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);
}
