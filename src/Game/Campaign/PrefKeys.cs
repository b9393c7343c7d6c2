namespace Nightlens.Game.Campaign;

/// <summary>The preference keys the game's components use; level content may name others through cutscene steps.</summary>
public static class PrefKeys
{
    /// <summary>Language number: 0 English, 1 Spanish, 2 the joke language, 3 French. Its absence marks the first start.</summary>
    public const string Language = "Language";
    /// <summary>Scene name of the chapter to play next.</summary>
    public const string Chapter = "Chapter";
    public const string FirstTime = "FirstTime";
    /// <summary>2 once the end-of-demo screen has unlocked the joke language.</summary>
    public const string Doge = "doge";
    public const string NVCameraOverlay = "NVCameraOverlay";
    public const string Mountains = "Mountains";
    public const string CameraDamage = "CameraDamage";
    /// <summary>Mouse sensitivity, in the tamper-resistant store.</summary>
    public const string Mouse = "Mouse";

    /// <summary>Custard collected in a chapter, the best finished run, as the text "7/12".</summary>
    public static string Custards(string chapterScene) => "Custards " + chapterScene;

    /// <summary>The notes read in a chapter, for the journal: their ids with commas between, in the order read.</summary>
    public static string Journal(string chapterScene) => "Journal " + chapterScene;
}

/// <summary>Names of the scenes the campaign moves between.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Loading = "Loading";
    public const string Credits = "Credits";
    public const string FirstChapter = "Chapter 0_0";
    public const string EndingChapter = "Chapter 3_1";

    /// <summary>The scene a stored chapter leads to through the card: the ending chapter is no scene of its own, its card leads to the credits.</summary>
    public static string SceneOf(string chapter) => chapter == EndingChapter ? Credits : chapter;

    /// <summary>The build list's chapters are its scenes named like this ("Chapter 1_0").</summary>
    public const string ChapterPrefix = "Chapter ";

    /// <summary>
    /// Whether a stored chapter is one of the build's chapters (or the ending chapter, whose card leads to the
    /// credits). The title, the card, the credits or the showcase are scenes but not chapters: stored under
    /// "Chapter" by hand, the card would load them as if they were, and leave the player in the dark.
    /// </summary>
    public static bool IsBuildChapter(Engine.Scenes.SceneManager scenes, string chapter) =>
        chapter == EndingChapter
            ? scenes.HasScene(Credits)
            : chapter.StartsWith(ChapterPrefix, StringComparison.Ordinal) && scenes.BuildList.Contains(chapter);

    /// <summary>The line for a stored chapter that cannot be played, whoever meets it.</summary>
    public static string NotAChapter(string chapter) =>
        $"The stored chapter \"{Engine.Platform.LogText.Clip(chapter)}\" is not a chapter of this game; Continue is greyed (a new game or the chapter list start one).";

    /// <summary><see cref="NotAChapter"/> the first time a run meets that stored value, null after that: one line however often the title and the card meet it.</summary>
    public static string? NotAChapterOnce(Engine.Core.World world, string chapter) =>
        world.Service<ReportedChapters>().Names.Add(chapter) ? NotAChapter(chapter) : null;

    private sealed class ReportedChapters
    {
        public HashSet<string> Names { get; } = new(StringComparer.Ordinal);
    }
}
