using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;

namespace Nightlens.Adventure.Actions;

/// <summary>Turns the player toward a point at its turning speed and waits until it faces it.</summary>
public sealed class ActionTurnPlayer : CutsceneAction
{
    public Transform? target;

    public override string Title => "Turn Player";

    public override float Run(CutsceneContext context)
    {
        var player = context.Player;
        if (player == null || target == null || target.GameObject.IsDestroyed)
        {
            // Leaving the scene takes the player away first (the pause's way to the title): not a fault of the cutscene.
            if (!IsRunning && context.World.Scenes.PendingLoad == null)
                context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} (Turn Player) needs a target and a player tagged \"Player\".");
            IsRunning = false;
            return 0f;
        }
        if (!IsRunning)
        {
            player.TurnToward(target.Position);
            IsRunning = true;
        }
        if (player.IsActiveAndEnabled && player.IsTurning)
            return -1f;
        IsRunning = false;
        return 0f;
    }

    protected internal override void OnAbort(CutsceneContext context) => context.Player?.StopMoving();
}
