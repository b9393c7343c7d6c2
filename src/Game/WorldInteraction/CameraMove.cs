using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>Slides its object along world X by <see cref="speed"/> every frame: per frame, not per second (a title-screen pan).</summary>
public sealed class CameraMove : Behaviour
{
    public float speed = 1f;

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        p.X += speed;
        Transform.Position = p;
    }
}
