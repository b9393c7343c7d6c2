using Nightlens.Adventure.Chapters;
using Nightlens.Game.Campaign;
using Nightlens.Game.Settings;

namespace Nightlens.Game.Tests.Content;

/// <summary>The first chapter's note names the night vision's key as bound now, in English and in a translation.</summary>
public sealed class BoundKeyHintTests
{
    [Theory]
    [InlineData(0, "", "the camera's night vision sees for you (N).")]
    [InlineData(0, "V", "the camera's night vision sees for you (V).")]
    [InlineData(3, "V", "la vision nocturne de la caméra voit pour toi (V).")]
    public void The_note_names_the_night_vision_key_bound_now(int language, string key, string ends)
    {
        using var host = Shipped.Load("Chapter 0_0", h =>
        {
            h.Prefs.SetInt(PrefKeys.Language, language);
            if (key.Length > 0)
                h.Prefs.SetString(ControlBindings.NightVision.KeyPref, key);
        });
        PlayerSettings.Load(host.World);
        // The note is read on its page once the opening has handed over.
        Assert.True(host.RunUntil(() => host.World.Find(ChapterSetup.PlayerName)?.GetComponent<Game.Player.playerFPS>()?.IsActiveAndEnabled == true, 20, 1f / 30f));
        host.World.Find("Note")!.SendMessage("Interact");
        host.Step(1f / 30f);
        var page = Game.Guidance.NotePage.Of(host.World)!;
        Assert.True(page.body!.Text.EndsWith(ends, StringComparison.Ordinal), $"the page reads: {page.body.Text}");
    }
}
