/*
 * Checks how CheckMountains picks between two labels of a chapter button from a stored text, and
 * what it writes to the CameraDamage preference. Open stores the text before the scene opens and
 * then steps one frame, so the component has done its work when the checks begin. With the flag
 * set, the first label goes inactive and the alternative becomes both visible and the graphic that
 * the button tints.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Monsters;

public class CheckMountainsTests
{
    /// <summary>
    /// CheckMountains sits on the very label it switches off and reaches the other one by its full
    /// path from the scene root. Renaming an object on that path means changing altChapter too.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: Chapter Button
                components:
                  - type: UIRect
                  - type: UIImage
                  - type: UIButton
                    highlightedColor: [0.5, 0.5, 0.5]
                children:
                  - name: Label
                    components:
                      - { type: UIText, text: "The Factory" }
                      - { type: CheckMountains, altChapter: Canvas/Chapter Button/Alt Label }
                  - name: Alt Label
                    active: false
                    components:
                      - { type: UIText, text: "The Broken Lens" }
        """;

    private static HeadlessHost Open(FixtureContent content, string? mountains)
    {
        content.Scene("S", Scene);
        var host = GameStage.Open(content, before: h =>
        {
            if (mountains != null)
                h.Prefs.SetString(PrefKeys.Mountains, mountains);
        });
        host.Step(GameStage.Frame);
        return host;
    }

    /// <summary>
    /// Only the exact text "1" counts as the flag. Read as numbers, " 1" and "01" would both equal
    /// 1, so these rows guard the text comparison.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" 1")]
    [InlineData("01")]
    public void Without_the_flag_the_label_stays_and_CameraDamage_becomes_0(string? mountains)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, mountains);
        Assert.True(host.World.FindByPath("Canvas/Chapter Button/Label")!.ActiveSelf);
        Assert.False(host.World.FindByPath("Canvas/Chapter Button/Alt Label")!.ActiveSelf);
        Assert.Equal("0", host.Prefs.GetString(PrefKeys.CameraDamage));
    }

    [Fact]
    public void With_the_flag_the_alternative_label_takes_over_and_shows_the_buttons_states()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, "1");
        var button = host.World.FindByPath("Canvas/Chapter Button")!.GetComponent<UIButton>()!;
        var alt = host.World.FindByPath("Canvas/Chapter Button/Alt Label")!;
        Assert.False(host.World.FindByPath("Canvas/Chapter Button/Label")!.ActiveSelf);
        Assert.True(alt.ActiveSelf);
        // Same compares the object itself, so another text component with equal content would not
        // pass.
        Assert.Same(alt.GetComponent<UIText>(), button.TargetGraphic);
        Assert.Equal("1", host.Prefs.GetString(PrefKeys.CameraDamage));

        // Hovered, the button tints its new label and no longer its own plate.
        button.OnPointerEnter(default);
        // The tint is read from the drawn commands, so a frame has to run after the pointer
        // enters. The label then shows the highlight's 0.5, while the image stays at 1; the last
        // argument is the number of decimals compared.
        host.Step(GameStage.Frame);
        var drawn = host.World.Ui.Commands.ToArray();
        Assert.Equal(0.5f, drawn.Single(c => c.Text == "The Broken Lens").Color.R, 3);
        Assert.Equal(1f, drawn.Single(c => c.Element == UiElement.Image).Color.R, 3);
        Assert.Empty(host.Errors);
    }
}
