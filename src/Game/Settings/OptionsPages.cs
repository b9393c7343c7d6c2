using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>
/// The options panel: tabs switch between its pages, a few pages open a view of their own (the key bindings,
/// the brightness picture) that replaces the tabbed one until its back button, and the panel's back button
/// (Escape, the pad's east button) closes it and shows what it was opened from again. A pad's bumpers turn the pages.
/// </summary>
public sealed class OptionsPages : Behaviour
{
    /// <summary>The tabbed view: tabs, pages and the back button.</summary>
    public GameObject? main;
    public List<GameObject> pages = [];
    /// <summary>Tab i shows page i.</summary>
    public List<UIImage> tabs = [];
    /// <summary>Views opened from a page, by index.</summary>
    public List<GameObject> views = [];
    public Color tabColor = new(0.55f, 0.55f, 0.55f);
    public Color selectedTabColor = new(1f, 1f, 1f);

    private GameObject? _returnTo;
    private Selectable? _opener;
    private readonly List<GameObject> _hidden = [];
    private int _page;
    private int _viewFrom = -1;

    public int Page => _page;

    protected override void OnEnable() => ShowPage(_page);

    // A pad's bumpers turn the pages (round from the last to the first), the focus on the new page's tab.
    protected override void OnUpdate()
    {
        if (main == null || !main.ActiveInHierarchy || pages.Count < 2)
            return;
        KeepFocusOnOwnTab();
        var input = World.Input;
        int step = (input.GetPadButtonDown(Engine.Input.GamepadButton.RightBumper) ? 1 : 0)
            - (input.GetPadButtonDown(Engine.Input.GamepadButton.LeftBumper) ? 1 : 0);
        if (step == 0)
            return;
        ShowPage((_page + step + pages.Count) % pages.Count);
        if (_page < tabs.Count && tabs[_page] != null && tabs[_page].GetComponent<Selectable>() is { } tab)
            World.Ui.Selected = tab;
    }

    // Up from a page's first row the focus finds the nearest control above, which is often another page's tab
    // (Accessibility's first row sits under Controls): the focus goes to the page's own tab instead.
    private Selectable? _lastFocus;

    private void KeepFocusOnOwnTab()
    {
        var focus = World.Ui.Selected;
        var came = _lastFocus;
        _lastFocus = focus;
        if (focus == null || came == null || focus == came || _page >= tabs.Count || tabs[_page] == null)
            return;
        var own = tabs[_page].GetComponent<Selectable>();
        if (own == null || focus == own || !IsTab(focus) || pages[_page] is not { } page || !came.Transform.IsChildOf(page.Transform))
            return;
        World.Ui.Selected = own;
        _lastFocus = own;
    }

    private bool IsTab(Selectable s)
    {
        foreach (var t in tabs)
        {
            if (t != null && t.GameObject == s.GameObject)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Opens the panel in place of <paramref name="returnTo"/>; <paramref name="opener"/> has the focus again on the
    /// way back, and <paramref name="alsoHide"/> (what would show behind or around the panel) is shown again too.
    /// </summary>
    public void OpenFrom(GameObject? returnTo, Selectable? opener, IReadOnlyList<GameObject>? alsoHide = null)
    {
        _returnTo = returnTo;
        _opener = opener;
        returnTo?.SetActive(false);
        ShowHidden();
        foreach (var o in alsoHide ?? [])
        {
            if (o != null && !o.IsDestroyed && o.ActiveSelf)
            {
                o.SetActive(false);
                _hidden.Add(o);
            }
        }
        GameObject.SetActive(true);
        CloseView();
        World.Ui.Selected = null;
    }

    /// <summary>Closes the panel and shows what it was opened from.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        if (_returnTo != null && !_returnTo.IsDestroyed)
            _returnTo.SetActive(true);
        ShowHidden();
        World.Ui.Selected = _opener != null && IsAlive(_opener) && _opener.IsActiveAndEnabled ? _opener : null;
    }

    private void ShowHidden()
    {
        foreach (var o in _hidden)
        {
            if (!o.IsDestroyed)
                o.SetActive(true);
        }
        _hidden.Clear();
    }

    public void ShowPage(int index)
    {
        if (pages.Count == 0)
            return;
        _page = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++)
            pages[i]?.SetActive(i == _page);
        for (int i = 0; i < tabs.Count; i++)
        {
            if (tabs[i] != null)
                tabs[i].Color = i == _page ? selectedTabColor : tabColor;
        }
    }

    /// <summary>Shows view <paramref name="index"/> in place of the tabbed one.</summary>
    public void OpenView(int index)
    {
        if (index < 0 || index >= views.Count || views[index] == null)
            return;
        _viewFrom = _page;
        // Back from the view, the focus returns to what opened it (a pad or keyboard player is not sent to the first tab).
        _openedBy = World.Ui.Selected;
        main?.SetActive(false);
        for (int i = 0; i < views.Count; i++)
            views[i]?.SetActive(i == index);
        World.Ui.Selected = null;
    }

    /// <summary>Back from a view to the tabbed one, on the page it was opened from.</summary>
    public void CloseView()
    {
        foreach (var v in views)
            v?.SetActive(false);
        main?.SetActive(true);
        if (_viewFrom >= 0)
            ShowPage(_viewFrom);
        _viewFrom = -1;
        World.Ui.Selected = _openedBy is { } opener && IsAlive(opener) && opener.GameObject.ActiveInHierarchy ? opener : null;
        _openedBy = null;
    }

    private Engine.UI.Selectable? _openedBy;

    /// <summary>Leaves for the older title menu (its scene at the end of the build), from the title or from a chapter.</summary>
    public void ClassicMenu()
    {
        if (!World.Scenes.CanLoad(Menu.SceneName, report: true))
            return;
        // Coming from a chapter the pause lets time run again (on the title there is none, and time runs).
        World.FindFirst<PauseSystem>(includeInactive: true)?.LetTimeRunForSceneChange();
        // Coming from a chapter the player is left behind; the classic menu removes the engine object itself.
        World.Destroy(World.FindIncludingInactive(Adventure.Chapters.ChapterSetup.PlayerName));
        World.Scenes.Load(Menu.SceneName);
    }
}

/// <summary>
/// On the button that opens the options: hides <see cref="returnTo"/> and opens <see cref="panel"/> in its place;
/// <see cref="alsoHide"/> are put away while it is open (the title's logo, which would stand behind it).
/// </summary>
public sealed class OptionsOpener : Behaviour
{
    public OptionsPages? panel;
    public GameObject? returnTo;
    public List<GameObject> alsoHide = [];

    public void Open()
    {
        if (panel == null)
        {
            Log.Error($"\"{Name}\" (OptionsOpener) has no panel to open.");
            return;
        }
        panel.OpenFrom(returnTo, GetComponent<Selectable>(), alsoHide);
    }
}
