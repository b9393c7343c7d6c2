using System.Numerics;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// Cutscene step: deactivates the active object tagged <see cref="tagName"/> nearest to the player (only
/// distances below 1000 count; the first found wins a tie), then finishes at the end of the frame.
/// </summary>
public sealed class ActionDisableNearest : CutsceneAction
{
    public const float MaxDistance = 1000f;

    public string tagName = "";

    private readonly List<GameObject> _tagged = [];

    public override string Title => "Custom: Disable Nearest";

    public override float Run(CutsceneContext context)
    {
        if (IsRunning)
        {
            IsRunning = false;
            return 0f;
        }
        IsRunning = true;
        var world = context.World;
        var player = world.FindWithTag(AdventurePlayer.PlayerTag);
        if (player == null)
        {
            world.Log.Warning($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} ({Title}): no object is tagged \"{AdventurePlayer.PlayerTag}\"; nothing disabled.");
            return -1f;
        }
        _tagged.Clear();
        world.FindAllWithTag(tagName, _tagged);
        var from = player.Transform.Position;
        GameObject? nearest = null;
        float best = MaxDistance;
        foreach (var o in _tagged)
        {
            float d = Vector3.Distance(from, o.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = o;
            }
        }
        _tagged.Clear();
        nearest?.SetActive(false);
        return -1f;
    }
}
