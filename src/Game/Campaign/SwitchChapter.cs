using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Campaign;

/// <summary>One chapter of the chapter card's list.</summary>
public sealed class chapterInfo
{
    public string sceneName = "";
    public Texture? chapterImage;
    /// <summary>Go straight to the chapter: no texts, no picture, no reward, no key press.</summary>
    public bool skip;
    /// <summary>The ending card, which leads to the credits by itself.</summary>
    public bool isEnding;
    /// <summary>Per-language titles; entry 0 is English.</summary>
    public string[] title = [];
    public string[] description = [];
    /// <summary>Key of the reward flag in the tamper-resistant store; empty for none.</summary>
    public string unlockHat = "";
    public int lineID;
    public int lineDescriptionID;
}

/// <summary>
/// The chapter card: shows the stored chapter's title, description and picture, grants its reward, waits for a
/// key and fades into the chapter. The ending record leads to the credits without a key. A chapter that cannot
/// be loaded (not in the build yet, no file, a broken one) earns no reward and is reported at once, so the
/// screen's notice leads back to the title instead of the card waiting in the dark.
/// </summary>
public sealed class SwitchChapter : Behaviour
{
    public string chapterName = "";
    public int language;
    public UIText? title;
    public UIText? description;
    public UIText? End;
    public UIImage? background;
    public UIText? anyKeyText;
    public GameObject? autosavingButton;
    public List<chapterInfo> chapters = [];
    public FadeScreen? fadeScreen;

    public bool isEnding;
    public bool canContinue { get; private set; }
    public bool isContinue { get; private set; }

    public const float ShowSeconds = 7f;
    public const float LeaveSeconds = 5f;

    private bool _available = true;
    private bool _isChapter = true;
    private string _target = "";

    protected override void OnCreate()
    {
        World.Destroy(World.FindIncludingInactive("You"));
        World.Destroy(World.FindIncludingInactive("PersistentEngine"));
        chapterName = World.Prefs.GetString(PrefKeys.Chapter);
        _target = LeadsToEnding() ? SceneNames.Credits : chapterName;
        _isChapter = chapters.Exists(r => r != null && r.sceneName == chapterName) || SceneNames.IsBuildChapter(World.Scenes, chapterName);
        // Built now and kept, so the hand-over after the card only makes the chapter live.
        _available = _isChapter && World.Scenes.PrepareAhead(_target);
        foreach (var record in chapters)
        {
            if (record == null || record.sceneName != chapterName)
                continue;
            if (record.skip)
            {
                if (!_available)
                    continue;
                canContinue = true;
                isContinue = true;
                StartSequence(Transition());
                continue;
            }
            isEnding = record.isEnding;
            if (isEnding)
            {
                if (End != null && Entry(record.title, "title") is { } ending)
                    End.Text = ending;
                autosavingButton?.SetActive(false);
            }
            else
            {
                if (World.Prefs.GetInt(PrefKeys.Language) >= 1)
                {
                    var translator = new Translator(World);
                    SetFirst(record.title, translator.Translate(record.lineID, "Campaign"));
                    SetFirst(record.description, translator.Translate(record.lineDescriptionID, "Campaign"));
                }
                if (title != null && Entry(record.title, "title") is { } t)
                    title.Text = t;
                if (description != null && Entry(record.description, "description") is { } d)
                    description.Text = d;
                if (background != null)
                    background.Texture = record.chapterImage;
            }
            if (IsAlive(fadeScreen))
                fadeScreen!.FadeOutFromHere();
            // A reward for a chapter that cannot be played would be wrong.
            if (record.unlockHat.Length > 0 && _available)
                World.SecurePrefs.SetString(record.unlockHat, "1");
        }
    }

    // The last record that is shown decides, as the loop above lets the later record win.
    private bool LeadsToEnding()
    {
        bool ending = false;
        foreach (var record in chapters)
        {
            if (record != null && record.sceneName == chapterName && !record.skip)
                ending = record.isEnding;
        }
        return ending;
    }

    protected override void OnStart()
    {
        if (!_available)
        {
            // Reported here rather than when created, so every object of the card is there to hear it.
            if (!_isChapter)
                World.Scenes.Refuse(chapterName, SceneNames.NotAChapterOnce(World, chapterName));
            else
                World.Scenes.CanLoad(_target, report: true);
            return;
        }
        StartSequence(Showing());
    }

    protected override void OnUpdate()
    {
        if (canContinue && !isContinue && (World.Input.AnyKeyDown || isEnding))
        {
            StartSequence(Transition());
            isContinue = true;
        }
    }

    private IEnumerator<Wait> Showing()
    {
        yield return Wait.Seconds(ShowSeconds);
        // The chapter's player and engine object, built while the card stands still rather than in its first frame.
        World.Scenes.PrepareCopiesAhead();
        if (!isEnding && anyKeyText != null)
            anyKeyText.Enabled = true;
        canContinue = true;
    }

    private IEnumerator<Wait> Transition()
    {
        if (!isEnding && anyKeyText != null)
            anyKeyText.Enabled = false;
        World.Scenes.PrepareCopiesAhead();
        if (IsAlive(fadeScreen))
            fadeScreen!.FadeInFromHere();
        yield return Wait.Seconds(LeaveSeconds);
        if (isEnding)
        {
            // Stored only once the credits are sure to load; the load itself happens at the end of the frame.
            if (World.Scenes.Load(SceneNames.Credits))
                World.Prefs.SetString(PrefKeys.Chapter, SceneNames.EndingChapter);
        }
        else
        {
            World.Scenes.Load(chapterName);
        }
    }

    // A translation that could not be made leaves the English text in place.
    private static void SetFirst(string[] texts, string? translated)
    {
        if (translated != null && texts.Length > 0)
            texts[0] = translated;
    }

    private string? Entry(string[] texts, string what)
    {
        if (language >= 0 && language < texts.Length)
            return texts[language];
        Log.Error($"Chapter \"{chapterName}\" has no {what} entry {language}; its label is left as it is.");
        return null;
    }
}
