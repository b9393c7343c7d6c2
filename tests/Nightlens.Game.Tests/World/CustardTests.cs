using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;
using Nightlens.Game.WorldInteraction;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

public class CustardTests
{
    /// <summary>
    /// The number of items and the stated maximum are separate, so that a test can make them
    /// disagree.
    /// </summary>
    private static string Scene(int items, int max) => $$"""
        objects:
        {{string.Concat(Enumerable.Range(0, items).Select(i => $"  - {{ name: Custard {i}, tag: Custard, position: [{i}, 0, 0] }}\n"))}}
          - name: Counter
            components:
              - { type: CustardCounter, custardIcon: custardPot, maxCustards: {{max}} }
        """;

    [Fact]
    public void The_count_rises_as_items_are_deactivated_or_destroyed_and_is_drawn_at_the_top_centre()
    {
        using var content = new FixtureContent("S").Scene("S", Scene(12, 12));
        // The width fixes the expected positions: the centre is at 640, so the icon starts at 640
        // - 60 = 580 and the label at 640 - 12 = 628. The icon named by the scene is registered as
        // a 4 by 4 texture, with 64 bytes at four per pixel.
        using var host = GameStage.Open(content, screenWidth: 1280,
            before: h => h.World.Assets.Register("custardPot", new Texture("custardPot", 4, 4, () => new byte[64])));
        var counter = host.World.Find("Counter")!.GetComponent<CustardCounter>()!;
        host.Step(GameStage.Frame);
        Assert.Equal(0, counter.TotalCustards);
        Assert.Equal("<size=20>0/12</size>", Drawn(host, GuiElement.Label).Text);

        for (int i = 0; i < 7; i++)
            host.World.Find($"Custard {i}")!.SetActive(false);
        host.Step(GameStage.Frame);
        Assert.Equal("<size=20>7/12</size>", Drawn(host, GuiElement.Label).Text);

        // Items 7 to 10 are deactivated and item 11 is destroyed, so 7 + 4 + 1 = 12 covers both
        // ways of removing one.
        for (int i = 7; i < 11; i++)
            host.World.Find($"Custard {i}")!.SetActive(false);
        host.World.Destroy(host.World.Find("Custard 11"));
        host.RunFrames(2, GameStage.Frame);
        Assert.Equal(12, counter.TotalCustards);

        var icon = Drawn(host, GuiElement.Texture);
        var label = Drawn(host, GuiElement.Label);
        Assert.Equal(new Rect(580, 2, 50, 50), icon.Rect);
        Assert.Equal(new Rect(628, 15, 50, 50), label.Rect);
        Assert.Equal("<size=20>12/12</size>", label.Text);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), icon.Tint);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), label.Tint);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void More_items_than_the_count_says_give_a_negative_count()
    {
        using var content = new FixtureContent("S").Scene("S", Scene(5, 3));
        using var host = GameStage.Open(content);
        host.Step(GameStage.Frame);
        // The count is the maximum less the items still present: 3 - 5 = -2, with no clamping at
        // zero.
        Assert.Equal(-2, host.World.Find("Counter")!.GetComponent<CustardCounter>()!.TotalCustards);
    }

    /// <summary>
    /// Returns the first matching command drawn by a counter, and throws when there is none, so a
    /// missing draw fails with a clear message. The tests call it again after later frames and
    /// expect the new text, so they rely on old commands being gone from the list.
    /// </summary>
    private static GuiCommand Drawn(Engine.Hosting.HeadlessHost host, GuiElement element)
    {
        foreach (var c in host.World.Gui.Commands)
        {
            if (c.Element == element && c.Owner is CustardCounter)
                return c;
        }
        throw new Xunit.Sdk.XunitException($"no {element} drawn");
    }

    [Theory]
    [InlineData(true, 0.1f, true)]
    [InlineData(false, -0.1f, true)]
    [InlineData(true, 0.09f, false)]
    [InlineData(false, -0.09f, false)]
    [InlineData(true, -1f, false)]
    [InlineData(false, 1f, false)]
    public void An_arrow_is_green_while_its_axis_is_pushed_its_way(bool greaterThan, float value, bool lit)
    {
        using var content = new FixtureContent("S").Scene("S", $$"""
            objects:
              - name: Arrow
                components:
                  - { type: UIImage, color: [0.3, 0.3, 0.3, 1] }
                  - { type: ArrowChangeColor, buttonName: Horizontal, GreaterThan: {{(greaterThan ? "true" : "false")}} }
            """);
        using var host = GameStage.Open(content);
        var arrow = host.World.Find("Arrow")!.GetComponent<UIImage>()!;
        host.Step(GameStage.Frame);
        Assert.Equal(Color.White, arrow.Color);
        host.World.Input.Actions.Push(GameActions.MoveX, value);
        host.Step(GameStage.Frame);
        Assert.Equal(lit ? new Color(0f, 1f, 0f, 1f) : Color.White, arrow.Color);
        host.World.Input.Actions.Push(GameActions.MoveX, 0f);
        host.Step(GameStage.Frame);
        Assert.Equal(Color.White, arrow.Color);
    }
}
