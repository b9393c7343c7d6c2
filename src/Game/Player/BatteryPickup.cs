using Nightlens.Adventure.Hotspots;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Player;

/// <summary>
/// A camera battery lying in a chapter, beside a <see cref="Hotspot"/>: used, it goes to the player's
/// <see cref="CameraBattery"/> (straight into a flat camera, else into the pocket), its cell disappears at once,
/// and once its sound has played the object is switched off. The prompt reads line <see cref="LineID"/> of the
/// translation file "Fairness".
/// </summary>
public sealed class BatteryPickup : Behaviour
{
    public const string BatteryTag = "Battery";
    public const int LineID = 17;

    /// <summary>The cell that is seen; hidden when taken.</summary>
    public GameObject? model;

    private bool _taken;
    private string? _english;

    public bool Taken => _taken;

    protected override void OnEnable()
    {
        var hotspot = GetComponent<Hotspot>();
        if (hotspot == null)
            return;
        _english ??= hotspot.label;
        hotspot.label = new Guidance.GuidanceText(_english, LineID, "Fairness").In(World);
        hotspot.lineID = 0;
    }

    /// <summary>Taken: the "Interact" the hotspot sends.</summary>
    public void Interact()
    {
        if (_taken)
            return;
        var player = World.FindWithTag(AdventurePlayer.PlayerTag);
        var battery = player?.GetComponent<CameraBattery>();
        if (battery == null)
        {
            Log.Error($"\"{Name}\" (BatteryPickup): the player has no CameraBattery to take it.");
            return;
        }
        _taken = true;
        battery.Take();
        model?.SetActive(false);
        if (GetComponent<Hotspot>() is { } hotspot)
            hotspot.Enabled = false;
        var sound = GetComponent<AudioSource>();
        sound?.Play();
        StartSequence(Gone(sound));
    }

    private IEnumerator<Wait> Gone(AudioSource? sound)
    {
        yield return Wait.Seconds(sound?.Clip?.Length ?? 0.3f);
        GameObject.SetActive(false);
    }
}
