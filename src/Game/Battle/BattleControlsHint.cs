using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Battle;

/// <summary>
/// The battle's controls on the label of its object for the first <see cref="seconds"/> of the fight: its text
/// (line <see cref="lineID"/> of "Campaign" in a translation language) with {Attack}, {Block} and {Run} replaced by
/// the keys those actions are bound to, named as the player's keyboard names them, and {AttackPad}, {BlockPad},
/// {RunPad} by their gamepad buttons. Then the label fades away.
/// </summary>
public sealed class BattleControlsHint : Behaviour
{
    public int lineID;
    public float seconds = 8f;
    public float fade = 1f;

    private UIText? _label;
    private float _shown;

    protected override void OnEnable()
    {
        _label = GetComponent<UIText>();
        if (_label == null)
        {
            Log.Error($"\"{Name}\" (BattleControlsHint): the object has no UIText to write on.");
            return;
        }
        string text = _label.Text;
        if (lineID > 0 && World.Prefs.GetInt(PrefKeys.Language) >= 1 && new Translator(World).Translate(lineID, "Campaign") is { Length: > 0 } translated)
            text = translated;
        _label.Text = Fill(text);
        _label.SetDrawAlpha(1f);
        _shown = 0f;
    }

    protected override void OnUpdate()
    {
        if (_label == null)
            return;
        _shown += World.Clock.DeltaTime;
        if (_shown > seconds)
            _label.SetDrawAlpha(fade > 0f ? MathX.Clamp01(1f - (_shown - seconds) / fade) : 0f);
    }

    // The keys bound now: "{Attack}", "{AttackPad}" (see BoundKeyText).
    private string Fill(string text) => BoundKeyText.Fill(text, World.Input);
}
