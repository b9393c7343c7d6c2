using Nightlens.Adventure.Chapters;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Guidance;

/// <summary>
/// A note read on its page, at the player's own pace: the game holds still (the pause, which owns the clock,
/// is asked to hold it; the cursor is free) until the page is closed with its button, Escape, the use action or the pad's east or south button. Put on an
/// object of the "PersistentEngine" template; <see cref="page"/> is the part shown, with the note's title and body.
/// </summary>
public sealed class NotePage : Behaviour
{
    public GameObject? page;
    public UIText? title;
    public UIText? body;
    public UIButton? close;

    private NoteEntry? _shown;
    private Selectable? _returnTo;
    private long _openedFrame = -1, _closedFrame = -1;
    private Settings.PauseSystem? _pause;
    private CursorLock _lock;
    private bool _cursorVisible;
    private bool _holding;
    private SequenceHandle _release;

    public bool IsOpen => _shown != null;

    /// <summary>The note on the page, or null.</summary>
    public NoteEntry? Shown => _shown;

    public static NotePage? Of(World world) =>
        world.Find(AdventureEngine.ObjectName)?.GetComponentInChildren<NotePage>();

    /// <summary>
    /// The page is open, or was closed in this frame: the key that closed it is not also the pause's (or a
    /// hotspot's) this frame.
    /// </summary>
    public static bool Holds(World world) =>
        Of(world) is { } p && (p.IsOpen || p._closedFrame == world.Clock.FrameCount);

    protected override void OnStart()
    {
        if (!IsOpen)
            page?.SetActive(false);
        if (close != null)
            close.Clicked += Close;
    }

    /// <summary>Opens the page on <paramref name="note"/>; closing it gives the focus back to <paramref name="returnTo"/>.</summary>
    public void Open(NoteEntry note, Selectable? returnTo = null)
    {
        StopSequence(_release);
        if (!_holding)
        {
            _holding = true;
            _pause = World.FindFirst<Settings.PauseSystem>(includeInactive: true);
            _pause?.Hold();
            _lock = World.Cursor.LockState;
            _cursorVisible = World.Cursor.Visible;
        }
        _shown = note;
        _returnTo = returnTo;
        _openedFrame = World.Clock.FrameCount;
        if (title != null)
            title.Text = note.Title.In(World);
        if (body != null)
            body.Text = string.Join("\n\n", note.Paragraphs.Select(p => p.In(World)));
        World.Cursor.LockState = CursorLock.None;
        World.Cursor.Visible = true;
        page?.SetActive(true);
        World.Ui.Selected = close;
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        _shown = null;
        _closedFrame = World.Clock.FrameCount;
        page?.SetActive(false);
        World.Ui.Selected = _returnTo != null && IsAlive(_returnTo) && _returnTo.IsActiveAndEnabled ? _returnTo : null;
        _release = StartSequence(Release());
    }

    // The game goes on at the end of the frame: the press that closed the page uses nothing else in it.
    private IEnumerator<Wait> Release()
    {
        yield return Wait.EndOfFrame;
        _holding = false;
        if (_pause != null && IsAlive(_pause))
            _pause.Release();
        _pause = null;
        World.Cursor.LockState = _lock;
        World.Cursor.Visible = _cursorVisible;
    }

    protected override void OnUpdate()
    {
        if (!IsOpen || World.Clock.FrameCount == _openedFrame)
            return;
        var input = World.Input;
        // The pause's button (Escape, the pad's east or start) is taken here, before the interface's own back:
        // the page, not the pause, answers it.
        if (input.Actions.Pressed(GameActions.Pause) || input.Actions.Pressed(GameActions.Use))
        {
            input.Menu.TakeCancel();
            input.Menu.TakeSubmit();
            Close();
        }
    }
}
