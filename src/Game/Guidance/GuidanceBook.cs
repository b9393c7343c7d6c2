using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Yaml;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Guidance;

/// <summary>A text of the guidance: the English words, and the line of a translation file that replaces them (0 for none).</summary>
public sealed record GuidanceText(string English, int Line, string File)
{
    public static readonly GuidanceText Empty = new("", 0, GuidanceBook.TranslationFile);

    /// <summary>
    /// The text in the player's language (the English words in English, or when the line cannot be read), an
    /// action written in braces ("{NightVision}") naming the key bound to it now.
    /// </summary>
    public string In(World world)
    {
        string text = English;
        if (Line >= 1 && world.Prefs.GetInt(Campaign.PrefKeys.Language) >= 1 && new Translator(world).Translate(Line, File) is { Length: > 0 } translated)
            text = translated;
        return Engine.Input.BoundKeyText.Fill(text, world.Input);
    }
}

/// <summary>What the player is asked to do next, one step of a chapter's chain.</summary>
public sealed record Objective(string Id, GuidanceText Text, int Step);

/// <summary>A note the player can read and find again in the journal: a title and its paragraphs.</summary>
public sealed record NoteEntry(string Id, string Chapter, GuidanceText Title, IReadOnlyList<GuidanceText> Paragraphs);

/// <summary>One chapter's guidance: its title in the journal, its chain of objectives in order, its notes.</summary>
public sealed class GuidanceChapter(string scene, GuidanceText title)
{
    public string Scene { get; } = scene;
    public GuidanceText Title { get; } = title;
    public List<Objective> Objectives { get; } = [];
    public List<NoteEntry> Notes { get; } = [];

    public Objective? Objective(string id) => Objectives.Find(o => o.Id == id);

    public NoteEntry? Note(string id) => Notes.Find(n => n.Id == id);
}

/// <summary>
/// The players' guidance of every chapter, read from content/guidance.yaml on first use: each chapter's chain of
/// objectives and its notes, with the English texts and their lines in the translation file "Guidance" (or the
/// file an entry names), and how long a new objective stays on screen. A problem is logged with the file and
/// line and the entry is left out; the rest of the file is kept.
/// </summary>
public sealed class GuidanceBook
{
    public const string FileName = "guidance.yaml";
    public const string TranslationFile = "Guidance";
    public const float DefaultObjectiveSeconds = 6f;

    private readonly List<GuidanceChapter> _chapters = [];
    private bool _read;

    public IReadOnlyList<GuidanceChapter> Chapters => _chapters;

    /// <summary>Seconds a new objective is shown for (and again when the player asks for it).</summary>
    public float ObjectiveSeconds { get; private set; } = DefaultObjectiveSeconds;

    /// <summary>This world's book, read from the content folder the first time it is asked for.</summary>
    public static GuidanceBook For(World world)
    {
        var book = world.Service<GuidanceBook>();
        if (!book._read)
        {
            book._read = true;
            if (world.Content != null)
                book.Read(Path.Combine(world.Content, FileName), world.Log);
        }
        return book;
    }

    public GuidanceChapter? Chapter(string scene) => _chapters.Find(c => c.Scene == scene);

    /// <summary>Reads a guidance file into this book; a missing file leaves the book empty without a word.</summary>
    public void Read(string file, Log log)
    {
        YamlNode? root;
        try
        {
            root = YamlReader.ReadFile(file);
        }
        catch (YamlFileException ex)
        {
            if (!ex.IsMissing)
                log.Error($"{ex.Message}; there is no guidance.");
            return;
        }
        if (root == null || root is YamlScalarNode { Value: "" })
            return;
        new Reader(file, log, this).Book(root);
    }

    /// <summary>A reader of one file: it logs each problem once, where it is, and leaves out what it cannot use.</summary>
    private sealed class Reader(string file, Log log, GuidanceBook book)
    {
        private void Problem(YamlNode at, string what) => log.Error($"{file}:{at.Line}: {what}");

        public void Book(YamlNode root)
        {
            if (root is not YamlMappingNode map)
            {
                Problem(root, "expected objectiveSeconds and chapters; there is no guidance.");
                return;
            }
            foreach (var (key, value) in map.Children)
            {
                switch (key.Value)
                {
                    case "objectiveSeconds":
                        if (Number(value) is float seconds and > 0f and <= 60f)
                            book.ObjectiveSeconds = seconds;
                        else
                            Problem(value, $"objectiveSeconds: expected seconds from 0 to 60, not {Shown(value)}; {DefaultObjectiveSeconds.ToString(CultureInfo.InvariantCulture)} are used.");
                        break;
                    case "chapters":
                        if (value is YamlSequenceNode list)
                            foreach (var item in list.Children)
                                Chapter(item);
                        else
                            Problem(value, "chapters: expected a list of chapters.");
                        break;
                    default:
                        Problem(key, $"unknown setting {LogText.Quote(key.Value)} (expected objectiveSeconds or chapters); left out.");
                        break;
                }
            }
        }

        private void Chapter(YamlNode node)
        {
            if (node is not YamlMappingNode map || Scalar(map.Find("scene")) is not { Length: > 0 } scene)
            {
                Problem(node, "a chapter needs its scene: the chapter is left out.");
                return;
            }
            if (book.Chapter(scene) != null)
            {
                Problem(node, $"chapter {LogText.Quote(scene)} is listed twice; the second is left out.");
                return;
            }
            var chapter = new GuidanceChapter(scene, map.Find("title") is { } t ? Text(t, $"{scene} title") ?? GuidanceText.Empty : new GuidanceText(scene, 0, TranslationFile));
            foreach (var (key, value) in map.Children)
            {
                switch (key.Value)
                {
                    case "scene" or "title":
                        break;
                    case "objectives":
                        foreach (var item in Items(value, "objectives"))
                            Objective(chapter, item);
                        break;
                    case "notes":
                        foreach (var item in Items(value, "notes"))
                            Note(chapter, item);
                        break;
                    default:
                        Problem(key, $"unknown setting {LogText.Quote(key.Value)} of chapter {LogText.Quote(scene)} (expected scene, title, objectives or notes); left out.");
                        break;
                }
            }
            book._chapters.Add(chapter);
        }

        private void Objective(GuidanceChapter chapter, YamlNode node)
        {
            if (Id(node, chapter, "objective", out var map) is not { } id)
                return;
            if (chapter.Objective(id) != null)
            {
                Problem(node, $"objective {LogText.Quote(id)} of {LogText.Quote(chapter.Scene)} is listed twice; the second is left out.");
                return;
            }
            // The words beside the id ({id, text, line}), or a text of its own ({id, text: {text, line}}).
            if (Text(map.Find("text") is YamlMappingNode words ? words : map, $"objective {LogText.Quote(id)}") is { } text)
                chapter.Objectives.Add(new Objective(id, text, chapter.Objectives.Count));
        }

        private void Note(GuidanceChapter chapter, YamlNode node)
        {
            if (Id(node, chapter, "note", out var map) is not { } id)
                return;
            if (chapter.Note(id) != null)
            {
                Problem(node, $"note {LogText.Quote(id)} of {LogText.Quote(chapter.Scene)} is listed twice; the second is left out.");
                return;
            }
            var title = map.Find("title") is { } t ? Text(t, $"note {LogText.Quote(id)}'s title") : null;
            var paragraphs = new List<GuidanceText>();
            foreach (var p in Items(map.Find("paragraphs"), $"note {LogText.Quote(id)}'s paragraphs"))
            {
                if (Text(p, $"a paragraph of note {LogText.Quote(id)}") is { } text)
                    paragraphs.Add(text);
            }
            if (title == null || paragraphs.Count == 0)
            {
                Problem(node, $"note {LogText.Quote(id)} needs a title and at least one paragraph; it is left out.");
                return;
            }
            chapter.Notes.Add(new NoteEntry(id, chapter.Scene, title, paragraphs));
        }

        // Ids are stored in the preferences as a list with commas between them.
        private string? Id(YamlNode node, GuidanceChapter chapter, string what, out YamlMappingNode map)
        {
            map = node as YamlMappingNode ?? null!;
            var id = map != null ? Scalar(map.Find("id")) : null;
            if (id == null || id.Length == 0 || id.Length > 40 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                Problem(node, $"a {what} of {LogText.Quote(chapter.Scene)} needs an id of letters, digits, - and _ (at most 40); it is left out.");
                return null;
            }
            return id;
        }

        /// <summary>A text: plain words, or {text, line, file}.</summary>
        private GuidanceText? Text(YamlNode node, string what)
        {
            if (node is YamlScalarNode plain)
                return new GuidanceText(plain.Value, 0, TranslationFile);
            if (node is not YamlMappingNode map || Scalar(map.Find("text")) is not { } english)
            {
                Problem(node, $"{what}: expected a text, or text with its line.");
                return null;
            }
            int line = 0;
            if (map.Find("line") is { } l && (!int.TryParse(Scalar(l), NumberStyles.None, CultureInfo.InvariantCulture, out line) || line < 1))
            {
                Problem(l, $"{what}: line must be a line number from 1, not {Shown(l)}; the English text is used.");
                line = 0;
            }
            var translations = TranslationFile;
            if (map.Find("file") is { } f)
            {
                var name = Scalar(f) ?? "";
                if (Engine.Resources.TextResources.IsValidPath("1/" + name, out _) && name.Length > 0 && !name.Contains('/', StringComparison.Ordinal))
                    translations = name;
                else
                    Problem(f, $"{what}: file must be the plain name of a translation file, not {Shown(f)}; {TranslationFile} is read.");
            }
            return new GuidanceText(english, line, translations);
        }

        private IEnumerable<YamlNode> Items(YamlNode? node, string what)
        {
            if (node is YamlSequenceNode list)
                return list.Children;
            if (node != null)
                Problem(node, $"{what}: expected a list.");
            return [];
        }

        private static string? Scalar(YamlNode? node) => node is YamlScalarNode s ? s.Value : null;

        private static float? Number(YamlNode node) =>
            float.TryParse(Scalar(node), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;

        private static string Shown(YamlNode node) => node is YamlScalarNode s ? LogText.Quote(s.Value) : "a list or mapping";
    }
}
