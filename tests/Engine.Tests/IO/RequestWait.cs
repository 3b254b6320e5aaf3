using System.Diagnostics;

namespace Slowfire.Engine.Tests.IO;

internal static class RequestWait
{
    /// <summary>Polls until the request completes, as a frame loop would; fails after <paramref name="seconds"/> of real time.</summary>
    public static WebRequest Finish(WebRequest request, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (request.keepWaiting)
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{request.url} did not complete");
            Thread.Sleep(5);
        }
        return request;
    }
}
