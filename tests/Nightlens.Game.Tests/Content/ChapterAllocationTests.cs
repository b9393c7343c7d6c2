using Nightlens.Engine.Input;

namespace Nightlens.Game.Tests.Content;

/// <summary>
/// Steady play in each chapter allocates nothing: the opening skipped, the player standing while the creatures
/// walk their rounds (the pump patroller's trigger passes through the crowded pump room on the way).
/// </summary>
public class ChapterAllocationTests
{
    [Theory]
    [InlineData("Chapter 0_0", false)]
    [InlineData("Chapter 1_0", false)]
    [InlineData("Chapter 2_0", false)]
    [InlineData("Chapter 1_0", true)]
    [InlineData("Chapter 2_0", true)]
    public void Forty_seconds_of_steady_play_allocate_nothing(string chapter, bool mixed)
    {
        using var host = Shipped.Load(chapter, mix: mixed);
        host.RunSeconds(0.2);
        host.Press(Key.Space);
        host.RunSeconds(4);
        // Forty seconds in three windows, the least counted: the runtime's one-off work on a busy machine (8,168 B
        // once in the first window) is not the game's; an allocation every frame shows in each window.
        long allocated = Testing.SteadyAllocation.Least(() => host.Step(), framesPerWindow: 800, windows: 3);
        Assert.Empty(host.Errors);
        Assert.Equal(0, allocated);
    }
}
