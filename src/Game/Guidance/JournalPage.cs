using Nightlens.Engine.Core;
using Nightlens.Engine.Scenes;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Guidance;

/// <summary>
/// The journal in the pause panel: a row for every note read so far (see <see cref="Journal"/>), each opening the
/// note's page again, and a back button. Opened in place of the pause's buttons; the rows scroll when there are
/// more than <see cref="visibleRows"/>, following the focus.
/// </summary>
public sealed class JournalPage : Behaviour
{
    /// <summary>Where the rows go; each row is made from <see cref="rowTemplate"/>, with texts "Title" and "Chapter".</summary>
    public Transform? list;
    public Template? rowTemplate;
    /// <summary>Shown when no note has been read yet.</summary>
    public GameObject? empty;
    public UIButton? back;
    public float rowHeight = 30f;
    public int visibleRows = 6;

    private readonly List<(GameObject Row, UIButton Button)> _rows = [];
    private GameObject? _returnTo;
    private Selectable? _opener;
    private int _first;

    /// <summary>The rows made for the notes, in order.</summary>
    public IReadOnlyList<UIButton> Rows => _rows.ConvertAll(r => r.Button);

    protected override void OnStart()
    {
        if (back != null)
            back.Clicked += Close;
    }

    /// <summary>Opens the journal in place of <paramref name="returnTo"/>; <paramref name="opener"/> has the focus again on the way back.</summary>
    public void OpenFrom(GameObject? returnTo, Selectable? opener)
    {
        _returnTo = returnTo;
        _opener = opener;
        returnTo?.SetActive(false);
        GameObject.SetActive(true);
        Build();
        World.Ui.Selected = _rows.Count > 0 ? _rows[0].Button : back;
    }

    public void Close()
    {
        GameObject.SetActive(false);
        if (_returnTo != null && !_returnTo.IsDestroyed)
            _returnTo.SetActive(true);
        World.Ui.Selected = _opener != null && IsAlive(_opener) && _opener.IsActiveAndEnabled ? _opener : null;
    }

    private void Build()
    {
        foreach (var (row, _) in _rows)
        {
            row.SetActive(false);
            World.Destroy(row);
        }
        _rows.Clear();
        _first = 0;
        var entries = Journal.Entries(World);
        empty?.SetActive(entries.Count == 0);
        if (rowTemplate == null || list == null)
        {
            if (entries.Count > 0)
                Log.Error($"\"{Name}\" (JournalPage) has no row template or list; the notes cannot be listed.");
            return;
        }
        var book = GuidanceBook.For(World);
        foreach (var entry in entries)
        {
            var row = World.Scenes.Instantiate(rowTemplate, list);
            if (row == null)
                break;
            SetText(row, "Title", entry.Title.In(World));
            SetText(row, "Chapter", book.Chapter(entry.Chapter)?.Title.In(World) ?? "");
            var button = row.GetComponent<UIButton>();
            if (button == null)
            {
                Log.Error($"\"{Name}\" (JournalPage): the row template {rowTemplate.Name} has no UIButton.");
                World.Destroy(row);
                break;
            }
            var note = entry;
            button.Clicked += () => NotePage.Of(World)?.Open(note, button);
            _rows.Add((row, button));
        }
        Place();
    }

    private static void SetText(GameObject row, string child, string text)
    {
        if (row.Transform.Find(child)?.GameObject.GetComponent<UIText>() is { } label)
            label.Text = text;
    }

    private void Place()
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            var (row, _) = _rows[i];
            bool shown = i >= _first && i < _first + visibleRows;
            row.SetActive(shown);
            if (shown && row.GetComponent<UIRect>() is { } rect)
                rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, (i - _first) * rowHeight);
        }
    }

    protected override void OnUpdate()
    {
        if (_rows.Count <= visibleRows)
            return;
        // A step past the last row shown (or the first) scrolls the list rather than leaving it.
        int at = _rows.FindIndex(r => r.Button == World.Ui.Selected);
        var menu = World.Input.Menu;
        if (at < 0 || !menu.HasMove)
            return;
        int next = -1;
        if (!menu.TakeMove(out _, out int dy))
            return;
        if (dy > 0 && at + 1 < _rows.Count) next = at + 1;
        else if (dy < 0 && at > 0) next = at - 1;
        else if (dy > 0) { World.Ui.Selected = back; return; }
        if (next < 0)
            return;
        if (next < _first) _first = next;
        else if (next >= _first + visibleRows) _first = next - visibleRows + 1;
        Place();
        World.Ui.Selected = _rows[next].Button;
    }
}

/// <summary>On the pause panel's journal button: hides <see cref="returnTo"/> and opens <see cref="journal"/> in its place.</summary>
public sealed class JournalOpener : Behaviour
{
    public JournalPage? journal;
    public GameObject? returnTo;

    public void Open()
    {
        if (journal == null)
        {
            Log.Error($"\"{Name}\" (JournalOpener) has no journal to open.");
            return;
        }
        journal.OpenFrom(returnTo, GetComponent<Selectable>());
    }
}
