namespace Slowfire.Engine;

/// <summary>One captured log line, rich-text tags kept.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Collects log lines from its creation (<see cref="Log.BeginCapture"/>) until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> mEntries = new();
    private readonly object mLock = new();

    internal LogCapture() => Log.Logged += OnLogged;

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (mLock) return mEntries.ToArray(); }
    }

    /// <summary>The messages of one level, in order.</summary>
    public IReadOnlyList<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <summary>Whether a line of the level contains the text.</summary>
    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.Logged -= OnLogged;

    private void OnLogged(LogLevel level, string message)
    {
        lock (mLock) mEntries.Add(new LogEntry(level, message));
    }
}
