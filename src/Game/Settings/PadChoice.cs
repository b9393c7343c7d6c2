using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Settings;

/// <summary>
/// The dropdown of which pad plays: the first one connected, or one of the connected pads by name. The list
/// follows pads as they come and go while it is shown; a choice is stored and in force at once. A chosen pad
/// that is unplugged stays listed, marked, and the first connected one plays meanwhile.
/// </summary>
public sealed class PadChoice : Behaviour
{
    /// <summary>The translation file and lines of "First connected" and "not connected".</summary>
    public string fileName = "Controls";
    public int firstID = 3;
    public int missingID = 7;
    public string first = "First connected";
    public string missing = "not connected";

    private UIDropdown? _dropdown;
    private Action? _changed;
    private readonly List<int> _slots = [];
    private readonly string?[] _shown = new string?[Engine.Input.InputSystem.MaxPads];
    private int _shownPreferred = int.MinValue;

    protected override void OnEnable()
    {
        _dropdown = GetComponent<UIDropdown>();
        if (_dropdown == null)
            return;
        if (World.Prefs.GetInt(PrefKeys.Language) >= 1)
        {
            var translator = new Translator(World);
            if (translator.Translate(firstID, fileName) is { Length: > 0 } f) first = f;
            if (translator.Translate(missingID, fileName) is { Length: > 0 } m) missing = m;
        }
        _shownPreferred = int.MinValue;
        Refresh();
        _changed ??= Changed;
        _dropdown.ValueChanged += _changed;
    }

    protected override void OnDisable()
    {
        if (_dropdown != null && _changed != null)
            _dropdown.ValueChanged -= _changed;
    }

    protected override void OnUpdate() => Refresh();

    /// <summary>The options again when the pads or the choice changed since they were made.</summary>
    private void Refresh()
    {
        if (_dropdown == null || _dropdown.Expanded)
            return;
        var pads = World.Input.Pads;
        int preferred = PlayerSettings.Gamepad.Read(World);
        bool same = preferred == _shownPreferred;
        for (int i = 0; i < _shown.Length && same; i++)
            same = ReferenceEquals(_shown[i], pads[i]);
        if (same)
            return;
        _shownPreferred = preferred;
        _slots.Clear();
        _slots.Add(-1);
        var options = new List<string> { first };
        for (int i = 0; i < _shown.Length; i++)
        {
            _shown[i] = pads[i];
            if (pads[i] == null && i != preferred)
                continue;
            _slots.Add(i);
            options.Add(string.Create(CultureInfo.InvariantCulture, $"{i + 1}: {pads[i] ?? "(" + missing + ")"}"));
        }
        _dropdown.Options = options;
        _dropdown.SetValueWithoutNotify(Math.Max(0, _slots.IndexOf(preferred)));
    }

    private void Changed()
    {
        if (_dropdown == null)
            return;
        int slot = _slots[Math.Clamp(_dropdown.Value, 0, _slots.Count - 1)];
        PlayerSettings.Gamepad.Set(World, slot);
    }

    /// <summary>The slots the options stand for, in order (-1 the first connected); for tests.</summary>
    public IReadOnlyList<int> Slots => _slots;
}
