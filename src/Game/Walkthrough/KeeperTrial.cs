using System.Numerics;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Battle;

namespace Nightlens.Game.Walkthrough;

/// <summary>How one first attempt at the Keeper went.</summary>
public sealed record KeeperOutcome(bool Won, double Seconds, int FighterHealth, int KeeperHealth, int KeeperWhole, int Seen, int Unseen);

/// <summary>
/// One first attempt at the Keeper, headless: the arena as a retry opens it (straight to the battle), fought by a
/// <see cref="FighterBot"/> with the habits given until one of them is beaten. The host's preferences (difficulty,
/// language) and its random seed are the caller's.
/// </summary>
public static class KeeperTrial
{
    public const string Scene = "Chapter 2_0";
    public const float Frame = 1f / 30f;

    public static KeeperOutcome Fight(HeadlessHost host, FighterHabits habits, double mostSeconds = 900)
    {
        host.Prefs.SetString("KeeperRetry", "1");
        if (!host.LoadScene(Scene))
            throw new InvalidOperationException($"\"{Scene}\" did not load: {string.Join(" | ", host.Errors.Take(3))}");
        var world = host.World;
        var hands = new BotHands(host.Input);
        var bot = new FighterBot(hands, habits);
        var fighter = world.FindByPath("Battle/Player")?.GetComponent<PlayerBattleMechanics>();
        var boss = world.FindByPath("Battle/Boss")?.GetComponent<BossMechanics>();
        var mine = fighter?.GetComponent<BattleHealth>();
        var its = boss?.GetComponent<BattleHealth>();
        if (fighter == null || boss == null || mine == null || its == null)
            throw new InvalidOperationException("the arena has no fighter or no Keeper");
        var hazards = world.FindAll<BattleDamage>().Where(h => h.constantCheck).Select(h => h.Transform.Position).ToList();
        double start = world.Clock.Time;
        int frames = (int)(mostSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (fighter.IsActiveAndEnabled && mine.health > 0 && its.health > 0)
                bot.Frame(world, fighter, boss, mine, hazards);
            hands.Apply();
            host.Step(Frame);
            if (its.health <= 0 || mine.health <= 0)
                break;
        }
        hands.LetGoOfEverything();
        return new KeeperOutcome(its.health <= 0 && mine.health > 0, world.Clock.Time - start, mine.health, its.health, its.maxHealth, bot.Seen, bot.Unseen);
    }
}
