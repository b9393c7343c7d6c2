using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Battle;

/// <summary>The battle's on-screen run button: its image is red while the run input is held, white otherwise.</summary>
public sealed class BattleRunButton : Behaviour
{
    private UIImage? _image;

    protected override void OnFixedUpdate()
    {
        if (!IsAlive(_image))
            _image = GetComponent<UIImage>();
        if (_image != null)
            _image.Color = World.Input.Actions.Held(GameActions.Run) ? Color.Red : Color.White;
    }
}
