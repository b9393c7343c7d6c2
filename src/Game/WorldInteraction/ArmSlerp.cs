using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// A twitching prop: about one frame in eleven its object jumps to its local position raised by a whole
/// number from −2 to 2 (the local position written as a world one, as the prop was made for a top-level object).
/// </summary>
public sealed class ArmSlerp : Behaviour
{
    protected override void OnUpdate()
    {
        var p = Transform.LocalPosition;
        var random = World.Random;
        int a = random.Range(-2, 3);
        if (random.Range(-1, 10) == 1)
            Transform.Position = new Vector3(p.X, p.Y + a, p.Z);
    }
}
