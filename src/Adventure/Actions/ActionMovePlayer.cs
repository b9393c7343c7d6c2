using System.Numerics;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Actions;

public enum PlayerMove { Walk, Run, Teleport }

/// <summary>
/// Brings the player to a marker: walking or running there (at <see cref="speed"/>, or the player's own speed
/// when 0) and waiting until it arrives, or placing it there at once. With <see cref="faceMarker"/> the player
/// ends facing the marker's direction. A disabled player (for example in first-person control) is placed at once.
/// </summary>
public sealed class ActionMovePlayer : CutsceneAction
{
    public Transform? marker;
    public PlayerMove mode = PlayerMove.Walk;
    public float speed;
    public bool faceMarker = true;

    private bool _turning;

    public override string Title => "Move Player";

    public override float Run(CutsceneContext context)
    {
        var player = context.Player;
        if (player == null || marker == null || marker.GameObject.IsDestroyed)
        {
            // Leaving the scene takes the player away first (the pause's way to the title): not a fault of the cutscene.
            if (!IsRunning && context.World.Scenes.PendingLoad == null)
                context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Move Player) needs a marker and a player tagged \"Player\".");
            return Done();
        }
        if (!IsRunning)
        {
            if (mode == PlayerMove.Teleport || !player.IsActiveAndEnabled)
            {
                Place(player);
                return 0f;
            }
            player.WalkTo(marker.Position, speed, mode == PlayerMove.Run);
            IsRunning = true;
            _turning = false;
            return -1f;
        }
        if (!player.IsActiveAndEnabled)
        {
            Place(player);
            return Done();
        }
        if (player.IsWalking || (_turning && player.IsTurning))
            return -1f;
        if (faceMarker && !_turning)
        {
            _turning = true;
            player.TurnTo(Facing(player));
            return -1f;
        }
        return Done();
    }

    protected internal override void OnAbort(CutsceneContext context) => context.Player?.StopMoving();

    private void Place(AdventurePlayer player) =>
        player.Teleport(marker!.Position, faceMarker ? Facing(player) : player.Transform.Rotation);

    /// <summary>The marker's direction on the ground plane, so the player stays upright.</summary>
    private Quaternion Facing(AdventurePlayer player)
    {
        var f = marker!.Forward;
        f.Y = 0f;
        return f.LengthSquared() < 1e-8f ? player.Transform.Rotation : MathX.LookRotation(f, Vector3.UnitY);
    }

    private float Done()
    {
        IsRunning = false;
        _turning = false;
        return 0f;
    }
}
