using Nightlens.Adventure.Hotspots;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Guidance;

/// <summary>
/// A note lying in a chapter, beside its <see cref="Hotspot"/>: used, it opens on the note page (see
/// <see cref="NotePage"/>) and goes into the journal, and from then on its prompt says "Read again". <see cref="note"/>
/// is its id among the chapter's notes in content/guidance.yaml.
/// </summary>
public sealed class Note : Behaviour
{
    public const int ReadAgainLine = 20;
    public const string ReadAgainEnglish = "Read again";

    public string note = "";

    public NoteEntry? Entry => GuidanceBook.For(World).Chapter(World.Scenes.ActiveScene)?.Note(note);

    protected override void OnStart()
    {
        if (Entry == null)
            Log.Error($"\"{Name}\" (Note): {Engine.Platform.LogText.Quote(note)} is not one of {Engine.Platform.LogText.Quote(World.Scenes.ActiveScene)}'s notes in {GuidanceBook.FileName}; it cannot be read.");
        ShowPrompt();
    }

    /// <summary>The hotspot's use: the note's page, and the journal.</summary>
    public void Interact() => Read();

    public void Read()
    {
        var entry = Entry;
        var page = NotePage.Of(World);
        if (entry == null || page == null)
            return;
        Journal.Add(World, entry.Chapter, entry.Id);
        page.Open(entry);
        ShowPrompt();
    }

    private void ShowPrompt()
    {
        if (Entry is { } entry && Journal.Has(World, entry.Chapter, entry.Id) && GetComponent<Hotspot>() is { } hotspot)
            hotspot.SetPrompt(new GuidanceText(ReadAgainEnglish, ReadAgainLine, GuidanceBook.TranslationFile).In(World));
    }
}
