using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Settings;

/// <summary>
/// Pausing a chapter: Escape (the pad's start or east button) stops the game's clock, frees and shows the
/// cursor and shows the pause panel; Escape again, or the panel's resume button, puts the cursor back as it
/// was and lets time run. While a panel opened from the pause panel (the options) is in front, Escape belongs
/// to that panel's back button. With the setting on, losing the window's focus during play pauses too.
/// </summary>
public sealed class PauseSystem : Behaviour
{
    /// <summary>Real seconds the screen darkens for on the way to the title.</summary>
    public const float LeaveSeconds = 1.5f;

    public GameObject? pauseMenu;
    /// <summary>The part of the pause panel with its buttons (the whole panel when unset): while it is hidden, a panel opened from it is in front.</summary>
    public GameObject? panel;

    public bool curVisibleMouse { get; private set; }
    public CursorLock curLockMouse { get; private set; }
    public bool isPaused { get; private set; }

    private bool _leaving;
    private bool _hadFocus = true;
    private int _holds;

    /// <summary>Something other than the pause panel holds the game still (a note's page): time stands until it lets go.</summary>
    public bool IsHeld => _holds > 0;

    protected override void OnStart() => pauseMenu?.SetActive(false);

    protected override void OnUpdate()
    {
        // A note's page holds the game by itself and answers Escape.
        if (_leaving || Guidance.NotePage.Holds(World))
            return;
        var input = World.Input;
        bool focus = World.App.HasFocus;
        if (_hadFocus && !focus && !isPaused && PlayerSettings.PauseInBackground.IsOn(World))
            PauseGame();
        _hadFocus = focus;
        // Escape, the pad's start or east button, or the on-screen pause button.
        if (!input.Actions.Pressed(GameActions.Pause))
            return;
        var front = panel ?? pauseMenu;
        if (isPaused && front != null && !front.ActiveInHierarchy)
            return;
        // The press is the pause's: the panel's back button (resume) must not take it again this frame.
        input.Menu.TakeCancel();
        if (isPaused)
            UnpauseGame();
        else
            PauseGame();
    }

    public void PauseGame()
    {
        // Remembered once per pause: a second request while paused (focus lost, then Escape) must not
        // overwrite the cursor the game had with the pause's own free one.
        if (!isPaused)
        {
            curVisibleMouse = World.Cursor.Visible;
            curLockMouse = World.Cursor.LockState;
        }
        isPaused = true;
        ApplyTime();
        World.Cursor.LockState = CursorLock.None;
        World.Cursor.Visible = true;
        pauseMenu?.SetActive(true);
        World.Ui.Selected = null;
    }

    public void UnpauseGame()
    {
        if (!isPaused)
        {
            // Nothing was remembered: a resume without a pause leaves the cursor alone.
            ApplyTime();
            pauseMenu?.SetActive(false);
            return;
        }
        World.Cursor.LockState = curLockMouse;
        World.Cursor.Visible = curVisibleMouse;
        isPaused = false;
        ApplyTime();
        pauseMenu?.SetActive(false);
    }

    /// <summary>Holds the game still for something shown over play (a note's page); each hold is let go by <see cref="Release"/>.</summary>
    public void Hold()
    {
        _holds++;
        ApplyTime();
    }

    public void Release()
    {
        if (_holds > 0)
            _holds--;
        ApplyTime();
    }

    // The one place the game's clock is stopped and started: still while paused or held.
    private void ApplyTime() => World.Clock.TimeScale = isPaused || _holds > 0 ? 0f : 1f;

    /// <summary>
    /// Time runs again for a scene that is about to load while paused (the way to the title, to the older title
    /// menu): the pause ends with the cursor free, and the next scene sets the cursor it wants.
    /// </summary>
    public void LetTimeRunForSceneChange()
    {
        isPaused = false;
        _holds = 0;
        ApplyTime();
        World.Cursor.LockState = CursorLock.None;
        World.Cursor.Visible = true;
    }

    /// <summary>Quits the game from the pause panel.</summary>
    public void QuitGame() => World.App.Quit();

    /// <summary>Back to the title: the screen darkens through the scene's fader (the game stays still meanwhile), then the title loads.</summary>
    public void MainMenu()
    {
        if (_leaving || !World.Scenes.CanLoad(SceneNames.MainMenu, report: true))
            return;
        _leaving = true;
        pauseMenu?.SetActive(false);
        StartSequence(Leave());
    }

    private IEnumerator<Wait> Leave()
    {
        var fader = World.Find(FadeScreen.ObjectName)?.GetComponent<FadeScreen>();
        // The fader follows game time, which stands still while paused: its level is moved here in real time.
        for (float t = 0f; t < LeaveSeconds; t += World.Clock.UnscaledDeltaTime)
        {
            if (fader != null && IsAlive(fader))
                fader.HoldAtLeast(t / LeaveSeconds);
            yield return Wait.NextFrame;
        }
        LetTimeRunForSceneChange();
        World.Destroy(World.FindIncludingInactive(Adventure.Chapters.ChapterSetup.PlayerName));
        World.Destroy(World.FindIncludingInactive(Adventure.Chapters.AdventureEngine.ObjectName));
        World.Scenes.Load(SceneNames.MainMenu);
    }
}
