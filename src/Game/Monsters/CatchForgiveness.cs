using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Monsters;

/// <summary>
/// How many catches a chapter lets go before one starts it again from its start: <see cref="forgivenBy"/> names the
/// difficulty's count (or <see cref="forgiven"/> gives it). The chapter's catch asks through
/// <see cref="ActionForgiveCatch"/>; a catch let go sends every creature of <see cref="creatures"/> back to where
/// it started, ready to catch again, and the player to <see cref="playerTo"/> (where the chapter started), calms
/// the tells and says so in a line; what the player has done (custard, doors) is kept. The count starts again
/// with the chapter.
/// </summary>
public sealed class CatchForgiveness : Behaviour
{
    public const string TranslationFile = "Fairness";
    public const string LineEnglish = "You come to on the landing. It let you go, this time.";
    public const int LineID = 21;
    public const float LineSeconds = 4.5f;

    /// <summary>The difficulty number (content/difficulty.yaml) that gives the count; empty uses <see cref="forgiven"/>.</summary>
    public string forgivenBy = "";
    public int forgiven;
    public List<GameObject> creatures = [];
    /// <summary>Where the player wakes after a catch let go; where they were caught when unset.</summary>
    public Transform? playerTo;

    private readonly List<(GameObject Creature, Vector3 Position, Quaternion Rotation)> _starts = [];
    private readonly List<CatchPlayer> _reaches = [];

    /// <summary>Catches let go so far in this run of the chapter.</summary>
    public int Forgiven { get; private set; }

    /// <summary>How many catches are let go at the difficulty in force.</summary>
    public int Allowed => string.IsNullOrEmpty(forgivenBy) ? forgiven : (int)MathF.Floor(Difficulty.DifficultyNumbers.Now(World, forgivenBy));

    protected override void OnStart()
    {
        _starts.Clear();
        foreach (var c in creatures)
        {
            if (c != null)
                _starts.Add((c, c.Transform.Position, c.Transform.Rotation));
        }
    }

    /// <summary>Lets this catch go when the count allows: the creatures go back to their starts. False: the chapter starts again.</summary>
    public bool TryForgive()
    {
        if (Forgiven >= Allowed)
            return false;
        Forgiven++;
        foreach (var (creature, position, rotation) in _starts)
        {
            if (!GameObject.IsAlive(creature))
                continue;
            var agent = creature.GetComponent<NavMeshAgent>();
            if (agent != null)
            {
                agent.ResetPath();
                agent.Warp(position);
            }
            creature.Transform.Position = position;
            creature.Transform.Rotation = rotation;
            _reaches.Clear();
            creature.GetComponentsInChildren(_reaches, includeInactive: true);
            foreach (var reach in _reaches)
                reach.Rearm();
        }
        if (playerTo != null && World.FindWithTag(Adventure.Player.AdventurePlayer.PlayerTag) is { } player)
        {
            if (player.GetComponent<Adventure.Player.AdventurePlayer>() is { } control)
                control.Teleport(playerTo.Position, playerTo.Rotation);
            else
                (player.Transform.Position, player.Transform.Rotation) = (playerTo.Position, playerTo.Rotation);
        }
        Hunted.For(World).Reset();
        AdventureEngine.Ensure(World).ShowSubtitle(new Guidance.GuidanceText(LineEnglish, LineID, TranslationFile).In(World), LineSeconds);
        return true;
    }

}

/// <summary>
/// Cutscene check of a chapter's catch: true when the chapter's <see cref="CatchForgiveness"/> lets this catch go
/// (and has sent the creatures back), false when the chapter must start again. Its run step finishes on its second call.
/// </summary>
public sealed class ActionForgiveCatch : Adventure.Cutscenes.CheckAction
{
    public CatchForgiveness? forgiveness;

    public override string Title => "Custom: Forgive Catch";

    public override float Run(Adventure.Cutscenes.CutsceneContext context) => FinishOnSecondCall();

    public override bool Check(Adventure.Cutscenes.CutsceneContext context)
    {
        if (forgiveness == null)
        {
            context.World.Log.Error("ActionForgiveCatch has no forgiveness to ask; the chapter starts again.");
            return false;
        }
        return forgiveness.TryForgive();
    }
}
