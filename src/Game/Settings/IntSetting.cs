using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;

namespace Nightlens.Game.Settings;

/// <summary>
/// One stored whole-number setting: its key, its range and the value a missing key stands for. Reading clamps
/// a stored value into the range (a hand-edited file cannot break the game); storing clamps, writes and puts
/// the value in force through <see cref="Apply"/> at once.
/// </summary>
public sealed class IntSetting
{
    private readonly Action<World, int>? _apply;
    private readonly Func<World, int>? _default;

    public IntSetting(string key, int min, int max, int fallback, Action<World, int>? apply = null, Func<World, int>? fallbackOf = null, bool secure = false)
    {
        Key = key;
        Min = min;
        Max = max;
        Fallback = fallback;
        _apply = apply;
        _default = fallbackOf;
        Secure = secure;
    }

    public string Key { get; }
    public int Min { get; }
    public int Max { get; }
    /// <summary>The value while nothing is stored.</summary>
    public int Fallback { get; }
    /// <summary>Kept in the tamper-resistant store.</summary>
    public bool Secure { get; }

    public IPreferenceStore Store(World world) => Secure ? world.SecurePrefs : world.Prefs;

    public bool IsStored(World world) => Store(world).HasKey(Key);

    public int DefaultFor(World world) => Math.Clamp(_default?.Invoke(world) ?? Fallback, Min, Max);

    /// <summary>The stored value clamped into range, or the default when none is stored.</summary>
    public int Read(World world)
    {
        var store = Store(world);
        return store.HasKey(Key) ? Math.Clamp(store.GetInt(Key), Min, Max) : DefaultFor(world);
    }

    public bool IsOn(World world) => Read(world) != 0;

    /// <summary>Stores <paramref name="value"/> (clamped) and puts it in force.</summary>
    public int Set(World world, int value)
    {
        value = Math.Clamp(value, Min, Max);
        Store(world).SetInt(Key, value);
        _apply?.Invoke(world, value);
        return value;
    }

    /// <summary>Puts the stored value in force; a setting with nothing stored is left to the game's own default.</summary>
    public void ApplyStored(World world)
    {
        if (_apply != null && (IsStored(world) || _default == null))
            _apply(world, Read(world));
    }

    public override string ToString() => Key;
}
