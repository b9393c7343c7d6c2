using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Tests.Platform.Support;

public static class RequestPoll
{
    /// <summary>Polls like the game's frame loop does, giving up after a bound so a hang fails instead of blocking the run.</summary>
    public static void UntilDone(WebRequest request, int maxSeconds = 15)
    {
        long deadline = Environment.TickCount64 + maxSeconds * 1000L;
        while (!request.IsDone && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.True(request.IsDone, $"request to {request.Url} did not finish within {maxSeconds} s");
    }
}
