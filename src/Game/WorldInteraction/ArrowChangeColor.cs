using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;

namespace Nightlens.Game.WorldInteraction;

/// <summary>An on-screen arrow that turns green while the player pushes its axis its way (by at least 0.1).</summary>
public sealed class ArrowChangeColor : Behaviour
{
    public const float Threshold = 0.1f;
    public static readonly Color Lit = new(0f, 1f, 0f, 1f);
    public static readonly Color Unlit = new(1f, 1f, 1f, 1f);

    public string buttonName = "";
    public bool GreaterThan;

    protected override void OnUpdate()
    {
        var arrow = GetComponent<UIImage>();
        if (arrow == null || buttonName.Length == 0)
            return;
        float value = World.Input.Actions.Value(new AxisAction(buttonName));
        bool lit = GreaterThan ? value >= Threshold : value <= -Threshold;
        arrow.Color = lit ? Lit : Unlit;
    }
}
