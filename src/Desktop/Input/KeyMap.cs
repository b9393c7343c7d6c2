/*
 * Pairs the engine's keys with raylib's by matching enum names, once when the class is first used,
 * and keeps the reverse lookup that ToEngine reads.
 */
using Nightlens.Engine.Input;
using Raylib_cs;

namespace Nightlens.Desktop.Input;

/// <summary>The engine's keys and raylib's, both ways.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();
    /// <summary>
    /// Must stay below Pairs, because static fields are initialised in written order. Two engine
    /// keys on one raylib key would make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<int, Key> FromRaylib = Pairs.ToDictionary(p => (int)p.Raylib, p => p.Key);

    public static Key ToEngine(int raylibKey) => FromRaylib.TryGetValue(raylibKey, out var k) ? k : Key.None;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
                continue;
            var name = key.ToString();
            name = name switch
            {
                "D0" => "Zero", "D1" => "One", "D2" => "Two", "D3" => "Three", "D4" => "Four",
                "D5" => "Five", "D6" => "Six", "D7" => "Seven", "D8" => "Eight", "D9" => "Nine",
                "Menu" => "KeyboardMenu",
                _ when name.StartsWith("Keypad", StringComparison.Ordinal) => "Kp" + name["Keypad".Length..],
                _ => name,
            };
            // Keys with no raylib name are left out of both directions.
            if (Enum.TryParse<KeyboardKey>(name, out var rk))
                list.Add((key, rk));
        }
        return [.. list];
    }
}
