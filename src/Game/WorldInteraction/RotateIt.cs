using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>Turns its object about its own forward axis at 10 degrees a second of game time (a fan, a reel).</summary>
public sealed class RotateIt : Behaviour
{
    public const float DegreesPerSecond = 10f;

    protected override void OnUpdate() =>
        Transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * World.Clock.DeltaTime));
}
