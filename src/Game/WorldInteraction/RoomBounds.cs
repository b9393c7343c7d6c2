using System.Numerics;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// Keeps the object tagged "Player" inside a box on the ground plane (x and z between <see cref="min"/> and
/// <see cref="max"/>), for rooms whose walls have no bodies. The height is left alone.
/// </summary>
public sealed class RoomBounds : Behaviour
{
    public Vector3 min = new(-5f, 0f, -5f);
    public Vector3 max = new(5f, 0f, 5f);

    protected override void OnLateUpdate()
    {
        var player = World.FindWithTag(AdventurePlayer.PlayerTag);
        if (player == null)
            return;
        var p = player.Transform.Position;
        // A box given with its corners the wrong way round still holds the player.
        float x = Math.Clamp(p.X, MathF.Min(min.X, max.X), MathF.Max(min.X, max.X));
        float z = Math.Clamp(p.Z, MathF.Min(min.Z, max.Z), MathF.Max(min.Z, max.Z));
        if (x != p.X || z != p.Z)
            player.Transform.Position = new Vector3(x, p.Y, z);
    }
}
