using Nightlens.Engine.Core;
using Nightlens.Engine.Input;

namespace Nightlens.Game.Settings;

/// <summary>One action the player can rebind: its id in the preference keys and the input it stands for.</summary>
public sealed record BindableAction(string Id, InputAction Action)
{
    public string KeyPref => SettingKeys.KeyBindingPrefix + Id;
    public string PadPref => SettingKeys.PadBindingPrefix + Id;
    /// <summary>Axis directions are walked with the stick; only buttons take a gamepad binding.</summary>
    public bool HasPad => !Action.IsAxis;
}

/// <summary>
/// The rebindable actions, their stored bindings (key and gamepad button names, so a file stays readable) and
/// the conflicts between them. Keys are physical places (see <see cref="InputBindings"/>).
/// </summary>
public static class ControlBindings
{
    public static readonly BindableAction MoveForward = new("MoveForward", GameActions.MoveY.Positive);
    public static readonly BindableAction MoveBack = new("MoveBack", GameActions.MoveY.Negative);
    public static readonly BindableAction MoveLeft = new("MoveLeft", GameActions.MoveX.Negative);
    public static readonly BindableAction MoveRight = new("MoveRight", GameActions.MoveX.Positive);
    public static readonly BindableAction Use = new("Use", GameActions.Use);
    public static readonly BindableAction Run = new("Run", GameActions.Run);
    public static readonly BindableAction Crouch = new("Crouch", GameActions.Crouch);
    public static readonly BindableAction NightVision = new("NightVision", GameActions.NightVision);
    // The boss battle's two buttons, on the same page as the rest so a player who moved Use can move these too.
    public static readonly BindableAction Attack = new("Attack", GameActions.Attack);
    public static readonly BindableAction Block = new("Block", GameActions.Block);
    /// <summary>Shows the chapter's objective again.</summary>
    public static readonly BindableAction Objective = new("Objective", GameActions.Objective);

    // The keys that turn the view, pausing and skipping a cutscene.
    public static readonly BindableAction LookLeft = new("LookLeft", GameActions.LookX.Negative);
    public static readonly BindableAction LookRight = new("LookRight", GameActions.LookX.Positive);
    public static readonly BindableAction Pause = new("Pause", GameActions.Pause);
    public static readonly BindableAction Skip = new("Skip", GameActions.Skip);

    public static IReadOnlyList<BindableAction> All { get; } =
        [MoveForward, MoveBack, MoveLeft, MoveRight, LookLeft, LookRight, Use, Run, Crouch, NightVision, Attack, Block, Pause, Skip, Objective];

    /// <summary>Keys that stay the game's own: Escape pauses and goes back, so it is never bound to an action.</summary>
    public static bool CanBind(Key key) => key is not (Key.None or Key.Escape);

    /// <summary>The prefix of a stored binding that is a mouse button ("Mouse.Right").</summary>
    public const string MousePrefix = "Mouse.";

    /// <summary>Only buttons take a mouse button; the directions are walked and turned with keys.</summary>
    public static bool TakesMouse(BindableAction a) => !a.Action.IsAxis;

    // Whatever the pause is bound to, Escape and the pad's start button still pause: there is always a way out.
    private static void KeepWayOut(World world, BindableAction a)
    {
        if (a != Pause)
            return;
        world.Input.Bindings.AddKey(a.Action, Key.Escape);
        world.Input.Bindings.AddPad(a.Action, GamepadButton.Start);
    }

    // Skipping reads only while a cutscene plays, when the other actions do not: sharing a key with one is no conflict.
    private static bool MayShare(BindableAction a, BindableAction b) => a == Skip || b == Skip;

    public static BindableAction? Find(string id)
    {
        foreach (var a in All)
        {
            if (a.Id == id) return a;
        }
        return null;
    }

    /// <summary>Puts the stored bindings in force; an unknown stored name is logged once and the default kept.</summary>
    public static void Load(World world)
    {
        var bindings = world.Input.Bindings;
        foreach (var a in All)
        {
            bindings.Reset(a.Action);
            var key = world.Prefs.GetString(a.KeyPref);
            if (key.StartsWith(MousePrefix, StringComparison.Ordinal) && TakesMouse(a) &&
                Enum.TryParse<MouseButton>(key[MousePrefix.Length..], out var m) && Enum.IsDefined(m))
                bindings.SetMouse(a.Action, m);
            else if (key.Length > 0)
            {
                if (Enum.TryParse<Key>(key, out var k) && Enum.IsDefined(k) && (CanBind(k) || k == bindings.DefaultKey(a.Action)))
                    bindings.SetKey(a.Action, k);
                else
                    world.Log.Error($"Preference \"{a.KeyPref}\" holds {Engine.Platform.LogText.Quote(key)}, which is no key; the default is used.");
            }
            KeepWayOut(world, a);
            var pad = world.Prefs.GetString(a.PadPref);
            if (pad.Length > 0 && a.HasPad)
            {
                if (Enum.TryParse<GamepadButton>(pad, out var b) && Enum.IsDefined(b))
                {
                    bindings.SetPad(a.Action, b);
                    KeepWayOut(world, a);
                }
                else
                    world.Log.Error($"Preference \"{a.PadPref}\" holds {Engine.Platform.LogText.Quote(pad)}, which is no gamepad button; the default is used.");
            }
        }
    }

    public static void SetKey(World world, BindableAction a, Key key)
    {
        if (!CanBind(key) || !world.Input.Bindings.SetKey(a.Action, key))
            return;
        KeepWayOut(world, a);
        world.Prefs.SetString(a.KeyPref, key.ToString());
    }

    /// <summary>Binds a mouse button in the keyboard column of a button action.</summary>
    public static void SetMouse(World world, BindableAction a, MouseButton button)
    {
        if (!TakesMouse(a) || !world.Input.Bindings.SetMouse(a.Action, button))
            return;
        KeepWayOut(world, a);
        world.Prefs.SetString(a.KeyPref, MousePrefix + button);
    }

    /// <summary>What the keyboard column shows: the chosen key, or the mouse button bound in its place.</summary>
    public static string KeyText(World world, BindableAction a)
    {
        var bindings = world.Input.Bindings;
        var key = bindings.KeyOf(a.Action);
        if (key == Key.None && bindings.MouseOf(a.Action) is { } mouse)
            return KeyNames.Of(mouse);
        return world.Input.KeyNames.Of(key);
    }

    public static void SetPad(World world, BindableAction a, GamepadButton button)
    {
        if (!a.HasPad || !world.Input.Bindings.SetPad(a.Action, button))
            return;
        KeepWayOut(world, a);
        world.Prefs.SetString(a.PadPref, button.ToString());
    }

    /// <summary>Every action back to the keys and buttons of the input settings; the stored choices are replaced by the defaults' names.</summary>
    public static void ResetAll(World world)
    {
        var bindings = world.Input.Bindings;
        foreach (var a in All)
        {
            bindings.Reset(a.Action);
            world.Prefs.SetString(a.KeyPref, bindings.KeyOf(a.Action).ToString());
            if (a.HasPad && bindings.PadOf(a.Action) is { } p)
                world.Prefs.SetString(a.PadPref, p.ToString());
        }
    }

    /// <summary>The other action that shares <paramref name="a"/>'s chosen key, or null.</summary>
    public static BindableAction? KeyConflict(World world, BindableAction a)
    {
        var bindings = world.Input.Bindings;
        var key = bindings.KeyOf(a.Action);
        if (key == Key.None)
        {
            if (bindings.MouseOf(a.Action) is not { } mouse)
                return null;
            foreach (var other in All)
            {
                if (other != a && !MayShare(a, other) && bindings.MiceOf(other.Action).Contains(mouse))
                    return other;
            }
            return null;
        }
        foreach (var other in All)
        {
            if (other != a && !MayShare(a, other) && bindings.KeysOf(other.Action).Contains(key))
                return other;
        }
        return null;
    }

    /// <summary>The other action that shares <paramref name="a"/>'s chosen gamepad button, or null.</summary>
    public static BindableAction? PadConflict(World world, BindableAction a)
    {
        var bindings = world.Input.Bindings;
        if (!a.HasPad || bindings.PadOf(a.Action) is not { } pad)
            return null;
        foreach (var other in All)
        {
            if (other != a && other.HasPad && !MayShare(a, other) && bindings.PadsOf(other.Action).Contains(pad))
                return other;
        }
        return null;
    }
}
