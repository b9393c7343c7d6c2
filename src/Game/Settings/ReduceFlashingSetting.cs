using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Settings;

/// <summary>The game's settings that the design documents do not list, under their keys in the preference store.</summary>
public static class SettingKeys
{
    /// <summary>1: flashing is reduced (see <see cref="FlashSafety"/>); missing or anything else: off.</summary>
    public const string ReduceFlashing = "ReduceFlashing";
}

/// <summary>The stored "reduce flashing" choice, applied to the engine's <see cref="FlashSafety"/>.</summary>
public static class ReduceFlashingSetting
{
    /// <summary>Puts the stored choice in force; the host calls it once the world exists.</summary>
    public static void Load(World world) =>
        FlashSafety.For(world).ReduceFlashing = world.Prefs.GetInt(SettingKeys.ReduceFlashing) == 1;

    /// <summary>Stores a choice and puts it in force at once; for the options screen.</summary>
    public static void Store(World world, bool reduce)
    {
        world.Prefs.SetInt(SettingKeys.ReduceFlashing, reduce ? 1 : 0);
        FlashSafety.For(world).ReduceFlashing = reduce;
    }
}
