using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Battle;

/// <summary>
/// A red wash over the screen when the watched fighter loses health, so a hit reads even when the fighter is
/// hidden behind the boss: the image on this object shows at <see cref="strength"/> of its colour's opacity and
/// fades over <see cref="seconds"/>. With "reduce flashing" on, it shows at a third of that and fades twice as slowly.
/// </summary>
public sealed class DamageFlash : Behaviour
{
    public BattleHealth? health;
    public float strength = 1f;
    public float seconds = 0.45f;

    private UIImage? _image;
    private int _last;
    private float _level;

    protected override void OnStart()
    {
        _image = GetComponent<UIImage>();
        _last = health?.health ?? 0;
        _image?.SetDrawAlpha(0f);
    }

    protected override void OnUpdate()
    {
        if (health == null || _image == null)
            return;
        bool gentle = FlashSafety.For(World).ReduceFlashing;
        if (health.health < _last)
            _level = gentle ? strength / 3f : strength;
        _last = health.health;
        if (_level > 0f)
        {
            float fade = seconds > 0f ? World.Clock.DeltaTime / (gentle ? seconds * 2f : seconds) : 1f;
            _level = MathF.Max(0f, _level - fade * strength);
        }
        _image.SetDrawAlpha(_level);
    }
}
