using Nightlens.Adventure.Chapters;
using Nightlens.Game.Campaign;
using Nightlens.Game.Settings;

namespace Nightlens.Game.Tests.Content;

/// <summary>
/// Hints name the keys and pad buttons as bound now, in English and in a translation: the first chapter's note,
/// the way back from the credits, the way on from the end of the demo and the way out of a lost fight.
/// </summary>
public sealed class BoundKeyHintTests
{
    [Theory]
    [InlineData(0, "", "the camera's night vision sees for you (N or Select).")]
    [InlineData(0, "V", "the camera's night vision sees for you (V or Select).")]
    [InlineData(3, "V", "la vision nocturne de la caméra voit pour toi (V ou Select).")]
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

    [Theory]
    [InlineData("Credits", "Canvas/Hint", 0, "", "Escape or B returns to the title")]
    [InlineData("Credits", "Canvas/Hint", 3, "DualSense Wireless Controller", "Échap ou Circle ramène au titre")]
    [InlineData("Demo End", "Canvas/Continue", 0, "", "Press Space or A to continue")]
    [InlineData("Demo End", "Canvas/Continue", 1, "Pro Controller", "Pulsa Espacio o B para continuar")]
    public void The_screens_after_the_ending_name_the_pad_button_too(string scene, string label, int language, string pad, string shown)
    {
        using var host = Shipped.Open(h => h.Prefs.SetInt(PrefKeys.Language, language));
        if (pad.Length > 0)
            host.World.Input.ReportPads([pad], 0);
        Assert.True(host.LoadScene(scene), string.Join("\n", host.Errors));
        host.Step(1f / 30f);
        Assert.Equal(shown, Shipped.TextAt(host, label));
    }

    [Theory]
    [InlineData(0, "", "Escape or Start pauses; from there you may leave.")]
    [InlineData(3, "DualSense Wireless Controller", "Échap ou Options met en pause ; de là, tu peux partir.")]
    public void The_lost_fight_names_the_pad_pause_button_too(int language, string pad, string shown)
    {
        using var host = Shipped.Load("Chapter 2_0", h => h.Prefs.SetInt(PrefKeys.Language, language));
        if (pad.Length > 0)
            host.World.Input.ReportPads([pad], 0);
        Shipped.At(host, "Defeat Panel").SetActive(true);
        host.Step(1f / 30f);
        Assert.Equal(shown, Shipped.TextAt(host, "Defeat Panel/Hint"));
    }
}
