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
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(host.Errors);
        Assert.Equal(0, allocated);
    }
}
