/*
 * Plays the screens around the chapters: title, language choice, chapter cards, credits and the
 * end of the demo. Play starts one of these routines when its scene loads, and BeforeFrame steps
 * it once a frame until the next load replaces it, so a routine that has pressed its way onward
 * can simply end. What must outlive a scene is kept in fields: the last chapter, the custard
 * totals and whether the ending was seen. Card checks the stored results of the chapter before
 * against them, and the ending card's flag sends the next Title to AfterTheEnd, which sets
 * Finished.
 */
using System.Collections;
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Difficulty;
using Nightlens.Game.Localisation;
using Nightlens.Game.WorldInteraction;

namespace Nightlens.Game.Walkthrough;

// The screens between the chapters: the title, the cards, the credits and the end of the demo.
public sealed partial class WalkthroughBot
{
    /// <summary>The road: the chapter a card shows after the one before.</summary>
    private static readonly Dictionary<string, string> NextChapter = new()
    {
        ["Chapter 0_0"] = "Chapter 1_0",
        ["Chapter 1_0"] = "Chapter 2_0",
        ["Chapter 2_0"] = SceneNames.EndingChapter,
    };

    /// <summary>Each chapter's number of custard pots, as its counter said while it was played.</summary>
    private readonly Dictionary<string, int> _custardTotals = [];
    /// <summary>
    /// Kept on the bot, since the routine that sets it is dropped at the next scene load.
    /// </summary>
    private bool _sawDemoEnd;
    /// <summary>
    /// Empty until a chapter has been noted, in which case Card has nothing to compare. Tunnels
    /// also reads it: finding its own chapter here means it is starting again after a catch.
    /// </summary>
    private string _lastChapter = "";

    /// <summary>
    /// Looks the text up in what the UI draws now and gives the centre of its rectangle: drawn at X
    /// 100 with width 40, it is clicked at X 120. When it returns false, the point is only the
    /// default.
    /// </summary>
    private static bool Clickable(World world, string text, out Vector2 at)
    {
        at = default;
        if (world.Ui.FindText(text) is not { } drawn)
            return false;
        at = new Vector2(drawn.Rect.X + drawn.Rect.Width / 2, drawn.Rect.Y + drawn.Rect.Height / 2);
        return true;
    }

    /// <summary>
    /// Waits up to five seconds of game time for the text, then clicks it. Callers get no result to
    /// test: a miss goes through Fail, and from the next frame BeforeFrame stops stepping the plan.
    /// </summary>
    private IEnumerator ClickText(World world, string text, string what)
    {
        Goal = what;
        double until = world.Clock.Time + 5;
        Vector2 at;
        while (!Clickable(world, text, out at))
        {
            if (world.Clock.Time > until)
            {
                Fail($"\"{text}\" is not on the screen");
                yield break;
            }
            yield return null;
        }
        Hands.Click(at);
        Note($"clicked \"{text}\"");
        // BeforeFrame applies the hands after stepping the plan, so the click needs this frame to
        // reach the game before the caller looks at its effect.
        yield return null;
    }

    /// <summary>
    /// Clears whatever covers the menu, one thing per pass, and looks again from the top, so the
    /// language list, the notice and the message may come in any order or not at all.
    /// </summary>
    private IEnumerator Title(World world)
    {
        var menu = world.FindFirst<MainMenu>();
        if (menu == null)
        {
            Fail("the title has no menu");
            yield break;
        }
        yield return null;
        // One deadline for all the passes together; the waits inside them count against it.
        double until = world.Clock.Time + 40;
        while (true)
        {
            if (world.Clock.Time > until)
            {
                Fail("the title never offered its buttons");
                yield break;
            }
            if (menu.showLanguageOptions)
            {
                Goal = "the language list";
                var english = world.Gui.FindDrawn(GuiElement.Button, "English");
                if (english != null)
                {
                    Hands.Click(english.Value.Rect.Center);
                    Note("chose English in the language list");
                }
                // Gives the list two frames to react before it is looked at again. When English is
                // not drawn yet, this is also the pause before the next try.
                yield return null;
                yield return null;
                continue;
            }
            if (menu.flashingNotice != null && menu.flashingNotice.IsOpen)
            {
                Goal = "the notice about flashing lights";
                yield return Wait(world, 1.0);
                yield return ClickText(world, "Continue", "past the notice about flashing lights");
                continue;
            }
            if (menu.mirelundMessage != null && menu.mirelundMessage.ActiveInHierarchy)
            {
                Goal = "the maker's message";
                yield return Wait(world, 1.0);
                Hands.Tap(Key.Space);
                Note("read the maker's message");
                yield return null;
                continue;
            }
            // The text "New Game" alone is not enough: it may be found while the splash is still
            // active, so both are tested.
            var splash = world.FindByPath("Canvas/Splash");
            if ((splash == null || !splash.ActiveInHierarchy) && Clickable(world, "New Game", out _))
                break;
            yield return null;
        }
        if (_sawEnding)
        {
            yield return AfterTheEnd(world, menu);
            yield break;
        }
        yield return Wait(world, 1.0);
        TakeSnapshot("title");
        yield return null;
        var resume = menu.continueButton;
        string stored = world.Prefs.GetString(PrefKeys.Chapter);
        // Continue is taken only when the button is shown, can be pressed and a chapter is stored;
        // otherwise a new game is started.
        if (resume != null && resume.ActiveInHierarchy && resume.GetComponent<UIButton>()?.Interactable == true && stored.Length > 0)
        {
            Note($"the title offers to continue with \"{stored}\"");
            yield return ClickText(world, "Continue", "continue");
        }
        else
        {
            yield return ClickText(world, "New Game", "a new game");
            // The button is found by the enum value's name: at Normal the text looked for is
            // "Normal".
            yield return ClickText(world, Difficulty.ToString(), "the difficulty");
            Check(world.Prefs.GetString(PrefKeys.Chapter) == SceneNames.FirstChapter, "a new game stores the first chapter");
            Check(DifficultyNumbers.Level(world) == Difficulty, $"a new game at \"{Difficulty}\" stores it");
        }
    }

    // Back on the title after the whole road: every chapter played is in the chapter list with its custard.
    private IEnumerator AfterTheEnd(World world, MainMenu menu)
    {
        Goal = "the chapter list after the end";
        var resume = menu.continueButton;
        Check(resume != null && resume.ActiveSelf, "the title offers to continue after the end");
        // As a player, once the menu stands (the splashes play once a run, so it comes back at once, fading in).
        double until = world.Clock.Time + 20;
        // Either object may be missing, which counts as ready. Running out of time is no failure
        // here, as ClickText then does its own waiting and failing.
        var splash = world.FindByPath("Canvas/Splash");
        var reveal = world.FindFirst<MenuReveal>();
        while (((splash != null && splash.ActiveInHierarchy) || reveal is { Ready: false }) && world.Clock.Time < until)
            yield return null;
        yield return ClickText(world, "Chapters", "the chapter list");
        // Waits for the list to be drawn, but falls through after three seconds so that the checks
        // below report what is missing.
        until = world.Clock.Time + 3;
        while (!Clickable(world, "The Keeper", out _) && world.Clock.Time < until)
            yield return null;
        yield return Wait(world, 0.5);
        // No yield may go inside this loop, because a span cannot live across one.
        foreach (var (label, chapter) in (ReadOnlySpan<(string, string)>)[("Lights Out", "Chapter 0_0"), ("The Tunnels", "Chapter 1_0"), ("The Keeper", "Chapter 2_0")])
        {
            bool open = false;
            foreach (var b in world.FindAll<UIButton>())
            {
                foreach (var op in b.OnClick)
                {
                    // Ties the label to what its button does: "The Tunnels" passes only if a
                    // usable button calls LoadChapter with "Chapter 1_0".
                    if (op.Method == nameof(MainMenu.LoadChapter) && op.Argument == chapter)
                        open = b.Interactable && b.GameObject.ActiveInHierarchy;
                }
            }
            Check(open && Clickable(world, label, out _), $"\"{label}\" can be chosen in the chapter list");
            // Expects the full count, so a total of 7 must show as Format(7, 7). A chapter with no
            // noted total is skipped.
            if (_custardTotals.TryGetValue(chapter, out int total))
                Check(Clickable(world, CustardRecord.Format(total, total), out _), $"the chapter list shows {CustardRecord.Format(total, total)} for \"{label}\"");
        }
        TakeSnapshot("chapters");
        Note("the walkthrough is over");
        // From the next frame BeforeFrame only releases the input.
        Finished = true;
    }

    /// <summary>
    /// Unlike the language list on the title, this gets one frame to draw its button and fails at
    /// once without it.
    /// </summary>
    private IEnumerator LanguageWindow(World world)
    {
        Goal = "the language window";
        yield return null;
        var english = world.Gui.FindDrawn(GuiElement.Button, "English");
        if (english == null)
        {
            Fail("the language window shows no English");
            yield break;
        }
        Hands.Click(english.Value.Rect.Center);
    }

    /// <summary>
    /// Checks what the finished chapter left behind before moving on, while _lastChapter still
    /// names that chapter and the card already names the next.
    /// </summary>
    private IEnumerator Card(World world)
    {
        var card = world.FindFirst<SwitchChapter>();
        var notice = world.FindFirst<LoadFailedNotice>();
        yield return null;
        if (card == null)
        {
            Fail("the card scene has no card");
            yield break;
        }
        if (notice != null && notice.showing)
        {
            Fail($"the card shows that \"{card.chapterName}\" cannot be loaded");
            yield break;
        }
        string chapter = card.chapterName;
        Goal = "the card of " + chapter;
        if (_lastChapter.Length > 0)
        {
            // After "Chapter 1_0" the card must show "Chapter 2_0"; a chapter missing from the
            // table fails too.
            Check(NextChapter.TryGetValue(_lastChapter, out var next) && next == chapter, $"after \"{_lastChapter}\" the card shows \"{chapter}\"");
            if (_custardTotals.TryGetValue(_lastChapter, out int total))
            {
                string key = PrefKeys.Custards(_lastChapter);
                Check(world.Prefs.GetString(key) == CustardRecord.Format(total, total), $"\"{key}\" holds {CustardRecord.Format(total, total)} (it holds \"{world.Prefs.GetString(key)}\")");
            }
        }
        foreach (var record in card.chapters)
        {
            // An empty unlockHat means the chapter grants nothing, so there is nothing to check.
            if (record.sceneName == chapter && record.unlockHat.Length > 0)
                Check(world.SecurePrefs.GetString(record.unlockHat) == "1", $"the card of \"{chapter}\" granted \"{record.unlockHat}\"");
        }
        yield return Wait(world, 1.0);
        TakeSnapshot("card " + chapter);
        if (card.isEnding)
        {
            // Makes the next visit to the title check the chapter list instead of starting or
            // continuing a game.
            _sawEnding = true;
            Note("the ending card: it leads on by itself");
            yield break;
        }
        while (!card.canContinue)
            yield return null;
        yield return Wait(world, 0.5);
        // The card takes any key; the pad's south button, as a player on a pad would.
        Hands.TapButton(GamepadButton.South);
        Note("pressed the pad's south button on the card");
    }

    private IEnumerator TheCredits(World world)
    {
        Goal = "the credits";
        yield return Wait(world, 4.0);
        TakeSnapshot("credits");
        // "Menu" cuts the roll short, as a player who has seen it would.
        Hands.Tap(Key.Escape);
        Note("cut the credits short with Escape");
        // Leaving the credits loads a scene, which replaces this routine, so the Fail below is
        // reached only if ten seconds pass without that.
        double until = world.Clock.Time + 10;
        while (world.Clock.Time < until)
            yield return null;
        Fail("the credits did not end");
    }

    private IEnumerator DemoEnd(World world)
    {
        Goal = "the end of the demo";
        yield return null;
        // Read after one frame in the scene and before Space is tapped to leave it.
        Check(world.Prefs.GetInt(PrefKeys.Doge) == Languages.DogeUnlocked, "the end of the demo unlocked the joke language");
        _sawDemoEnd = true;
        yield return Wait(world, 2.0);
        TakeSnapshot("demo end");
        Hands.Tap(Key.Space);
        Note("pressed Space at the end of the demo");
    }

    /// <summary>The run reached the end of the demo on its way back to the title.</summary>
    public bool SawDemoEnd => _sawDemoEnd;
}
