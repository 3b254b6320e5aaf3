using System.Globalization;
using Slowfire.Desktop.Autoplay;

namespace Slowfire.Playtest;

/// <summary>One status line on the error stream, rewritten in place on a terminal and printed line by line otherwise.</summary>
internal sealed class Progress
{
    private readonly object mLock = new();
    private readonly int mTotal, mLastLevel;
    private readonly Dictionary<int, int> mAt = new();
    private int mDone;

    public Progress(int total, int lastLevel)
    {
        mTotal = total;
        mLastLevel = lastLevel;
    }

    public void Done(int seed, LevelResult r)
    {
        lock (mLock)
        {
            mDone++;
            mAt[seed] = r.Level;
            // the seeds still playing, and the level each has reached
            string where = string.Join(", ", mAt.Where(kv => kv.Value < mLastLevel).OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}@{kv.Value}"));
            string line = string.Create(CultureInfo.InvariantCulture,
                $"playtest {mDone}/{mTotal}  last: seed {seed} level {r.Level} {(r.Won ? "won" : "LOST")} after {r.Attempts} attempt(s)  playing: {where}");
            if (Console.IsErrorRedirected) Console.Error.WriteLine(line);
            else Console.Error.Write("\r" + line.PadRight(Math.Max(0, Console.WindowWidth - 1))[..Math.Max(1, Math.Min(line.Length, Console.WindowWidth - 1))]);
        }
    }

    public void Finish()
    {
        if (!Console.IsErrorRedirected) Console.Error.WriteLine();
    }
}
