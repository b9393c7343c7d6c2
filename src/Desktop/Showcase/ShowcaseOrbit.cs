using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Desktop.Showcase;

/// <summary>
/// Carries its object round the listener at ear height, once every <see cref="period"/> seconds of game time,
/// starting straight ahead and going to the right: a positional sound on it is heard from every side in turn.
/// </summary>
public sealed class ShowcaseOrbit : Behaviour
{
    public float radius = 2.5f;
    public float period = 4f;

    private float _angle;

    protected override void OnUpdate()
    {
        if (period > 0f && float.IsFinite(period))
            _angle = (_angle + 2f * MathF.PI * World.Clock.DeltaTime / period) % (2f * MathF.PI);
        var (ear, turn) = World.Audio.ListenerPose(World);
        var ahead = Vector3.Transform(Vector3.UnitZ, turn);
        float yaw = MathF.Atan2(ahead.X, ahead.Z);
        Transform.Position = ear + new Vector3(MathF.Sin(yaw + _angle), 0f, MathF.Cos(yaw + _angle)) * radius;
    }
}
