using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Player;

/// <summary>An on-screen button: held while pressed, it holds the action <see cref="button"/> ("Use", "Run", "Menu" ...).</summary>
public sealed class TouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string button = "";

    public void OnPointerDown(PointerEvent e) => World.Input.Actions.Press(new ButtonAction(button));

    public void OnPointerUp(PointerEvent e) => World.Input.Actions.Release(new ButtonAction(button));

    protected override void OnDisable() => World.Input.Actions.Release(new ButtonAction(button));
}

/// <summary>Shows its children only while the game is played as on a touch screen (<c>--touch</c>).</summary>
public sealed class TouchControls : Behaviour
{
    protected override void OnUpdate()
    {
        bool on = World.Input.Touch.Enabled;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf != on)
                child.SetActive(on);
        }
    }
}
