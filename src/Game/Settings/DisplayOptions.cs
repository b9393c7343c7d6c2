using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>
/// The display part of the options: the mode dropdown (windowed, borderless, full screen) and the resolution
/// dropdown, filled with the sizes the display offers. A choice is stored and applied at once; borderless
/// always covers the monitor, so the resolution is greyed then.
/// </summary>
public sealed class DisplayOptions : Behaviour
{
    public UIDropdown? mode;
    public UIDropdown? resolution;

    private readonly List<(int Width, int Height)> _sizes = [];
    private Action? _changed;

    protected override void OnEnable()
    {
        var screen = World.Screen;
        _sizes.Clear();
        _sizes.AddRange(screen.Resolutions);
        var current = screen.Choice is { } c ? (c.Width, c.Height) : (screen.Width, screen.Height);
        if (!_sizes.Contains(current))
            _sizes.Add(current);
        _sizes.Sort();
        if (resolution != null)
        {
            resolution.Options = [.. _sizes.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Width} x {s.Height}"))];
            resolution.SetValueWithoutNotify(_sizes.IndexOf(current));
        }
        mode?.SetValueWithoutNotify((int)(screen.Choice?.Mode ?? screen.Mode));
        _changed ??= Changed;
        if (mode != null) mode.ValueChanged += _changed;
        if (resolution != null) resolution.ValueChanged += _changed;
        Grey();
    }

    protected override void OnDisable()
    {
        if (_changed == null)
            return;
        if (mode != null) mode.ValueChanged -= _changed;
        if (resolution != null) resolution.ValueChanged -= _changed;
    }

    private void Changed()
    {
        var m = mode != null ? (DisplayMode)mode.Value : World.Screen.Mode;
        var size = resolution != null && resolution.Value >= 0 && resolution.Value < _sizes.Count
            ? _sizes[resolution.Value]
            : (World.Screen.Width, World.Screen.Height);
        PlayerSettings.SetDisplay(World, m, size.Item1, size.Item2);
        Grey();
    }

    private void Grey()
    {
        if (resolution != null && mode != null)
            resolution.Interactable = (DisplayMode)mode.Value != DisplayMode.Borderless;
    }
}
