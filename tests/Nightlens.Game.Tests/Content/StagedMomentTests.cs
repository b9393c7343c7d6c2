/*
 * Runs one theory over a table of staged moments: it loads the chapter, waits for the player to
 * gain control, teleports them onto the trigger and steps the world until the moment has ended.
 * The effect word in each row picks what is checked afterwards, and sounds and captions are
 * gathered during the run because they may be gone by its end. Leaving and re-entering the trigger
 * then has to start nothing.
 */
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Player;
using Nightlens.Game.WorldInteraction;

namespace Nightlens.Game.Tests.Content;

/// <summary>The chapters' staged moments: each fires where the player walks in, once a play, and leaves the way open.</summary>
public class StagedMomentTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Each row gives the scene, the trigger object, the kind of effect, and the path of the object
    /// that shows the effect.
    /// </summary>
    public static TheoryData<string, string, string, string> Moments() => new()
    {
        { "Chapter 0_0", "Moment Crash", "sound", "Crash Sound" },
        { "Chapter 0_0", "Moment Lamps", "dark", "Breaker Lamp" },
        { "Chapter 1_0", "Moment Clang", "sound", "Clang Sound" },
        { "Chapter 1_0", "Moment Figure", "shown", "Hall Figure" },
        { "Chapter 1_0", "Moment Lamps", "dark", "A Lamp 5" },
        { "Chapter 1_0", "Moment Door", "door", "West Door" },
        { "Chapter 2_0", "Moment Steps", "sound", "Steps Sound" },
        { "Chapter 2_0", "Moment Growl", "sound", "Growl Sound" },
    };

    private static void Stand(HeadlessHost host, GameObject you, Vector3 at)
    {
        you.GetComponent<AdventurePlayer>()!.Teleport(at, you.Transform.Rotation);
        // A teleport alone runs no frames; these six or so let the world react to the new position
        // before the caller looks.
        host.RunSeconds(0.2, Frame);
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_moment_fires_where_the_player_walks_in_once_and_leaves_the_way_open(string scene, string moment, string effect, string path)
    {
        using var host = Shipped.Load(scene);
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        Assert.True(host.RunUntil(() => you.GetComponent<playerFPS>()!.IsActiveAndEnabled, 20, Frame));
        // With the agents off, none can walk up and disturb the player or the moment; the array
        // copy keeps the loop valid if disabling one changes the list.
        foreach (var agent in host.World.Navigation.Agents.ToArray())
            agent.Enabled = false;
        // The sound rows need a caption as well as a sound, so captions are switched on before the
        // moment starts.
        Game.Localisation.SoundCaptions.For(host.World).Show = true;
        var trigger = Shipped.At(host, moment);
        var interaction = trigger.GetComponent<Interaction>()!;
        var at = trigger.Transform.Position with { Y = trigger.Transform.Position.Y - 1f };

        Stand(host, you, at);
        // A "shown" moment is let off because it may be over within the frames Stand has already
        // run.
        Assert.True(interaction.IsPlaying || effect == "shown", $"{moment} did not start");
        var source = effect == "sound" ? Shipped.At(host, path).GetComponent<AudioSource>()! : null;
        bool sounded = false, captioned = false;
        // Until a second after the moment's last step (a caption shows the frame after its sound starts).
        for (int i = 0, after = 0; i < 9 / Frame && after < 1 / Frame; i++)
        {
            // Idle frames count only from the third step; about 30 of them end the loop, and about
            // 270 steps end it regardless.
            if (!interaction.IsPlaying && i >= 2)
                after++;
            host.Step(Frame);
            // Both flags latch, so one frame of sound or caption is enough; with no source the
            // comparison is false.
            sounded |= source?.OneShots.Count > 0;
            foreach (var c in host.World.Gui.Commands)
                captioned |= c.Element == Engine.Gui.GuiElement.Label && c.Text.StartsWith('[');
        }
        Assert.False(interaction.IsPlaying, $"{moment} never ended");
        // An object the moment should have shown may still be inactive, so the search includes
        // those; At then fails with the path if nothing is found.
        var target = host.World.FindIncludingInactive(path) ?? Shipped.At(host, path);
        switch (effect)
        {
            case "sound": Assert.True(sounded && captioned, $"{moment} made no sound, or no caption for it ({sounded}, {captioned})"); break;
            case "dark": Assert.False(target.GetComponent<Light>()!.Enabled, $"{path} is still lit"); break;
            case "gone": Assert.False(target.ActiveSelf, $"{path} is still there"); break;
            case "shown": Assert.True(target.ActiveSelf, $"{path} was not shown"); break;
            case "door":
                var door = target.GetComponent<automaticDoors>()!;
                Assert.Equal(automaticDoors.StateClosed, door.State);
                // It still opens for the player at its terminal.
                Stand(host, you, target.Transform.Position - new Vector3(1f, 0f, 0f));
                host.RunSeconds(0.5, Frame);
                Assert.Equal(automaticDoors.StateOpen, door.State);
                break;
        }

        // Out and in again: once a play.
        Stand(host, you, at + new Vector3(0f, 0f, -3f));
        Stand(host, you, at);
        // The player has been three units away and back on the trigger for 0.2 s, long enough for
        // a repeat to have begun.
        Assert.False(interaction.IsPlaying, $"{moment} fired twice");
        Assert.Empty(Shipped.Failures(host));
        Assert.Empty(host.Errors);
    }
}
