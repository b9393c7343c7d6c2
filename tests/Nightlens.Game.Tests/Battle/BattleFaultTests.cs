/*
 * Runs small battle scenes that lack a setting, or that are driven through the run button or the
 * pad, and checks what the components report and do. The broken scenes are made by cutting a line
 * out of the BattleStage text or swapping a tag, so the cut strings must match that text exactly,
 * indentation included. Each test opens its own host, sets input, steps frames and then reads
 * errors, positions or flags.
 */
using System.Numerics;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Battle;
using static Nightlens.Game.Tests.Battle.BattleStage;

namespace Nightlens.Game.Tests.Battle;

/// <summary>Settings a scene left out: one clear line naming the object and the field, and an idle component instead of a failure every frame.</summary>
public class BattleFaultTests
{
    // What is missing, the arena's objects, the one line that says so, and which object must stay where it is.
    public static TheoryData<string, string, string, string> Gaps() => new()
    {
        { "fighter without its model's animator", Fighter().Replace("        mc: ./Model\n", "") + "\n" + Dummy(), "\"Player\" (PlayerBattleMechanics): mc is not set", "Player" },
        { "fighter without its health", Fighter().Replace("        playerHealth: .\n", "") + "\n" + Dummy(), "\"Player\" (PlayerBattleMechanics): playerHealth is not set", "Player" },
        { "fighter without moves", Fighter(attacks: "") + "\n" + Dummy(), "\"Player\" (PlayerBattleMechanics): attacks has no moves", "Player" },
        { "fighter with no boss in the arena", Fighter() + "\n" + Dummy().Replace("tag: Monster", "tag: Crate"), "\"Player\" (PlayerBattleMechanics): target finds no object tagged \"Monster\"", "Player" },
        { "boss without its target", Target + "\n" + Boss().Replace("        target: Player\n", ""), "\"Boss\" (BossMechanics): target is not set", "Boss" },
        { "boss without its model's animator", Target + "\n" + Boss().Replace("        mc: ./Model\n", ""), "\"Boss\" (BossMechanics): mc is not set", "Boss" },
        { "boss without moves", Target + "\n" + Boss(moves: ""), "\"Boss\" (BossMechanics): attacks has no moves", "Boss" },
        { "boss without its health", Target + "\n" + Boss().Replace("        bossHealth: .\n", ""), "\"Boss\" (BossMechanics): bossHealth is not set", "Boss" },
    };

    /// <summary>
    /// Each row of Gaps runs as its own case. The text in "what" only labels the row and its
    /// failure message; "idle" names the object that must not move.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_missing_setting_is_said_once_and_the_component_stays_idle(string what, string objects, string message, string idle)
    {
        using var host = BattleStage.Open(Arena(Floor, Hud, objects));
        var moving = host.World.Find(idle)!.Transform;
        var start = moving.Position;
        // Both keys stay down for the whole run, so a fighter that was not idle would walk or
        // strike. Over 4 seconds, about 240 frames, a message repeated per frame would break the
        // Single check below.
        host.Input.Hold(Key.W);
        host.Input.Hold(Key.F);
        host.RunSeconds(4, Frame);
        var error = Assert.Single(host.Errors);
        Assert.StartsWith(message, error);
        Assert.Contains("stays idle", error);
        // Height is left out of the distance, so settling on the floor does not count as moving;
        // 0.05 allows for a slight sideways drift.
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(moving.Position.X, moving.Position.Z)) < 0.05f, $"{what}: moved to {moving.Position}");
    }

    /// <summary>
    /// The arena starts with its only Monster retagged as a Crate, which gives the one error.
    /// Giving the tag back at run time must be enough for the fighter to walk, and the second
    /// Single check shows that waking up adds no further message.
    /// </summary>
    [Fact]
    public void A_boss_that_appears_later_wakes_the_fighter_up()
    {
        using var host = BattleStage.Open(Arena(Floor, Hud, Fighter(), Dummy().Replace("tag: Monster", "tag: Crate")));
        host.RunSeconds(0.5, Frame);
        Assert.Single(host.Errors);
        host.World.Find("Dummy")!.Tag = "Monster";
        host.Input.Hold(Key.W);
        host.RunSeconds(1, Frame);
        Assert.True(host.World.Find("Player")!.Transform.Position.Z > 1f);
        Assert.Single(host.Errors);
    }

    /// <summary>
    /// Key.None and a null pad button both mean that nothing is held, so the last row is the
    /// resting state, where the image must be white.
    /// </summary>
    [Theory]
    [InlineData(Key.LeftShift, null, true)]
    [InlineData(Key.None, GamepadButton.RightBumper, true)]
    [InlineData(Key.None, null, false)]
    public void The_run_button_is_red_while_the_run_input_is_held(Key key, GamepadButton? pad, bool red)
    {
        using var host = BattleStage.Open(Arena("""
              - name: Touch
                components: [{ type: Canvas }]
                children:
                  - { name: Run Button, components: [{ type: UIImage }, { type: BattleRunButton }] }
            """));
        if (key != Key.None) host.Input.Hold(key);
        if (pad != null) host.Input.HoldButton(pad.Value);
        host.RunFrames(3, Frame);
        var image = host.World.FindByPath("Touch/Run Button")!.GetComponent<UIImage>()!;
        Assert.Equal(red ? Engine.Core.Color.Red : Engine.Core.Color.White, image.Color);
        // The on-screen button counts as the key.
        host.Input.ReleaseAll();
        // The press goes straight to the action, with no key or pad button down. The row that
        // began white shows it best: its image can only turn red through this press.
        host.World.Input.Actions.Press(GameActions.Run);
        host.RunFrames(3, Frame);
        Assert.Equal(Engine.Core.Color.Red, image.Color);
    }

    /// <summary>
    /// BattleStage.Open is given no bindings here, so the test rests on the game's own. Both flags
    /// are checked in each row, so a button that attacks and blocks at once fails.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.West, "Attack")]
    [InlineData(GamepadButton.RightTrigger, "Attack")]
    [InlineData(GamepadButton.LeftBumper, "Block")]
    [InlineData(GamepadButton.LeftTrigger, "Block")]
    public void The_pad_attacks_and_blocks_by_the_bound_actions(GamepadButton button, string action)
    {
        using var host = BattleStage.Open(Arena(Floor, Hud, Fighter(), Dummy()));
        var fighter = Get<PlayerBattleMechanics>(host, "Player");
        // One frame runs before the button goes down, so the press reaches a fighter that has
        // already been stepped.
        host.Step(Frame);
        host.Input.HoldButton(button);
        host.RunFrames(2, Frame);
        Assert.Equal(action == "Attack", fighter.isAttacking);
        Assert.Equal(action == "Block", fighter.isBlocking);
    }
}
