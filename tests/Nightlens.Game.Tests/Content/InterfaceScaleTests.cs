/*
 * Measures the laid-out interface of loaded scenes with the scale setting stored as 200. Outside
 * walks the active canvases and lists texts and controls that reach past the screen, while Behind
 * lists title pictures that overlap the options panel; both return paths, so a failed Assert.Empty
 * names the culprits. The tests store settings before the scene loads, step the host so that the
 * layout settles, and then read ScreenRect.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;
using Nightlens.Game.Settings;
using static Nightlens.Game.Tests.Settings.OptionsStage;

namespace Nightlens.Game.Tests.Content;

/// <summary>At the largest interface scale every screen of the game still fits on the smallest window, 768 x 432.</summary>
public sealed class InterfaceScaleTests
{
    private const float Frame = 1f / 30f;

    /// <summary>The shown elements whose rectangle reaches past the screen, as "object path: rectangle".</summary>
    internal static List<string> Outside(HeadlessHost host)
    {
        int w = host.World.Screen.Width, h = host.World.Screen.Height;
        var outside = new List<string>();
        foreach (var canvas in host.World.FindAll<Canvas>())
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            // Walk shares w, h and the result list with this method. Nothing is reported for a
            // canvas that is off, so a test must have its screen showing before an empty list
            // means anything.
            Walk(canvas.GameObject);
        }
        return outside;

        void Walk(GameObject o)
        {
            // An inactive object ends the walk here, since its children cannot be active in the
            // hierarchy either.
            if (!o.ActiveInHierarchy)
                return;
            var ui = o.GetComponent<UIRect>();
            // The && binds first: a text counts when it is enabled and not empty, a Selectable
            // counts even without words. Plain pictures are left out, so a backdrop may reach past
            // the edges.
            bool drawn = o.GetComponent<UIText>() is { IsActiveAndEnabled: true } text && text.Text.Length > 0 || o.GetComponent<Selectable>() != null;
            if (ui != null && drawn)
            {
                var r = ui.ScreenRect;
                // One pixel of slack on each side absorbs rounding: on a 768 wide screen a right
                // edge at 769 passes and one at 769.5 is reported.
                if (r.X < -1 || r.Y < -1 || r.X + r.Width > w + 1 || r.Y + r.Height > h + 1)
                    outside.Add($"{Path(o)}: {r}");
            }
            foreach (var child in o.Transform.Children)
                Walk(child.GameObject);
        }
    }

    private static string Path(GameObject o) => o.Transform.Parent == null ? o.Name : Path(o.Transform.Parent.GameObject) + "/" + o.Name;

    public static IEnumerable<object[]> Scenes() =>
        Shipped.GameScenes().Where(s => s is not ("Credits")).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_shown_element_fits_on_768_by_432_at_200_percent(string scene)
    {
        using var host = Shipped.Load(scene, h =>
        {
            h.Prefs.SetInt(PrefKeys.Language, 3);
            h.Prefs.SetInt(SettingKeys.InterfaceScale, 200);
            // With no chapter stored, the loading card would show its failure notice instead of
            // its usual screen.
            h.Prefs.SetString(PrefKeys.Chapter, "Chapter 1_0");
        });
        PlayerSettings.Load(host.World);
        // Proves the stored 200 has taken effect; at a smaller scale the check for fit could pass
        // without testing the largest one.
        Assert.Equal(2f, host.World.Ui.Scale);
        host.RunSeconds(2, Frame);
        Assert.Empty(Outside(host));
    }

    [Fact]
    public void The_options_in_every_page_and_view_fit_at_200_percent_and_grow_as_far_as_they_can()
    {
        using var host = Title(Languages.French, h => h.Prefs.SetInt(SettingKeys.InterfaceScale, 200));
        OpenOptions(host);
        var pages = Control<OptionsPages>(host, Panel);
        for (int page = 0; page < 5; page++)
        {
            ShowPage(host, page);
            Assert.Empty(Outside(host));
        }
        for (int view = 0; view < pages.views.Count; view++)
        {
            pages.OpenView(view);
            // The opened view is measured after a frame has run, and closed again before the next
            // one opens.
            host.Step(Frame);
            Assert.Empty(Outside(host));
            pages.CloseView();
        }
        // 620 x 340 with its margin fits 768 x 432 only up to 108 %, so that is what it takes of the 200 %.
        var panel = Shipped.At(host, Panel).GetComponent<UIRect>()!.ScreenRect;
        // Height is the limit: 432 / 380 is about 1.137, which makes the 620 wide panel about
        // 704.8, compared to one decimal.
        Assert.Equal(620f * 432f / 380f, panel.Width, 1);
    }

    /// <summary>Shown pictures of the title, outside the options and other than the full-screen backdrop, that reach into <paramref name="panel"/>.</summary>
    private static List<string> Behind(HeadlessHost host, Rect panel)
    {
        var found = new List<string>();
        foreach (var image in host.World.FindAll<UIImage>())
        {
            var o = image.GameObject;
            // The options are recognised by path, so their own pictures, which naturally lie
            // inside the panel, are not taken for the title's.
            if (!image.IsActiveAndEnabled || o.Name is "Backdrop" || Path(o).Contains("/Options", StringComparison.Ordinal))
                continue;
            if (o.GetComponent<UIRect>() is { } ui && ui.ScreenRect.Overlaps(panel))
                found.Add(Path(o));
        }
        return found;
    }

    [Fact]
    public void Nothing_of_the_title_stands_behind_the_options_or_their_views_and_back_it_all_returns()
    {
        using var host = Title();
        OpenOptions(host);
        var pages = Control<OptionsPages>(host, Panel);
        // Taken once with the options open; the same rectangle serves for the views opened below.
        var panel = Shipped.At(host, Panel).GetComponent<UIRect>()!.ScreenRect;
        Assert.Empty(Behind(host, panel));
        for (int view = 0; view < pages.views.Count; view++)
        {
            pages.OpenView(view);
            host.Step(Frame);
            Assert.Empty(Behind(host, panel));
            pages.CloseView();
        }
        pages.Close();
        host.Step(Frame);
        Assert.True(Shipped.At(host, "Canvas/Logo").ActiveInHierarchy);
        Assert.True(Shipped.At(host, "Canvas/MenuItems").ActiveInHierarchy);
    }

    [Fact]
    public void The_battle_hint_grows_to_twice_its_size_and_stays_on_the_screen()
    {
        using var host = Shipped.Load("Chapter 2_0", h => h.Prefs.SetInt(SettingKeys.InterfaceScale, 200));
        PlayerSettings.Load(host.World);
        var hint = host.World.FindIncludingInactive("Controls Hint")!;
        // An object shows only if its ancestors are active too, so the whole chain up to the root
        // is switched on. Left inactive, the hint would be skipped by Outside and the last check
        // would prove nothing about it.
        for (var o = hint; o != null; o = o.Transform.Parent?.GameObject)
            o.SetActive(true);
        host.RunSeconds(0.5, Frame);
        var controls = hint.Transform.Find("Controls")!.GameObject;
        // 740 is 370 doubled, which still leaves 28 of the 768 pixels across.
        Assert.Equal(740f, controls.GetComponent<UIRect>()!.ScreenRect.Width, 1);
        Assert.Empty(Outside(host));
    }
}
