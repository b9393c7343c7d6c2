using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Settings;

/// <summary>The stored "reduce flashing" choice, applied to the engine's <see cref="FlashSafety"/> (see <see cref="PlayerSettings.ReduceFlashing"/>).</summary>
public static class ReduceFlashingSetting
{
    /// <summary>Puts the stored choice in force; <see cref="PlayerSettings.Load"/> does it with the others.</summary>
    public static void Load(World world) => PlayerSettings.ReduceFlashing.ApplyStored(world);

    /// <summary>Stores a choice and puts it in force at once.</summary>
    public static void Store(World world, bool reduce) => PlayerSettings.ReduceFlashing.Set(world, reduce ? 1 : 0);
}
