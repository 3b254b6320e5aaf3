using System.Buffers;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Slowfire.Engine;

/// <summary>
/// Information, warning and error lines. Listeners of <see cref="Logged"/> (and captures) see the
/// message as written, rich-text colour tags included; the console and the log file get it with
/// the tags stripped. After <see cref="Initialize"/> lines also go to
/// <c>&lt;dataDir&gt;/logs/slowfire.log</c>; each run starts a new file and the previous
/// <see cref="KeptOldFiles"/> runs stay as slowfire.1.log (newest) … slowfire.N.log.
/// </summary>
public static partial class Log
{
    public const int KeptOldFiles = 4;
    public const string FileName = "slowfire.log";

    private sealed class State : IDisposable
    {
        public readonly object sLock = new();
        public StreamWriter? sFile;
        public Action<LogLevel, string>? Logged;
        public bool consoleEnabled = true;
        public string? filePath;

        public void Dispose()
        {
            lock (sLock)
            {
                sFile?.Dispose();
                sFile = null;
                filePath = null;
            }
        }
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? Logged
    {
        add => S.Logged += value;
        remove => S.Logged -= value;
    }

    /// <summary>Whether lines are also written to the console (stdout for information, stderr otherwise).</summary>
    public static bool consoleEnabled { get => S.consoleEnabled; set => S.consoleEnabled = value; }

    /// <summary>The current run's log file, or null before <see cref="Initialize"/> or when it could not be opened.</summary>
    public static string? filePath { get => S.filePath; private set => S.filePath = value; }

    /// <summary>Starts this run's log file under <paramref name="dataDir"/>/logs, keeping the last few runs' files.</summary>
    public static void Initialize(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Shutdown();
        string dir = Path.Combine(dataDir, "logs");
        string path = Path.Combine(dir, FileName);
        try
        {
            Directory.CreateDirectory(dir);
            RotateOldFiles(dir);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            lock (S.sLock)
            {
                S.sFile = new StreamWriter(stream); // flushed after each whole line
                filePath = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} cannot be opened: {e.Message}");
        }
    }

    /// <summary>Closes the log file; later lines go to listeners and the console only.</summary>
    public static void Shutdown()
    {
        S.Dispose();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args));
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));

    public static void Write(LogLevel level, string message)
    {
        message ??= "null";
        var s = S;
        s.Logged?.Invoke(level, message);
        string plain = StripRichText(message);
        // the line is written in pieces, its time formatted on the stack, so a kept message makes no strings
        lock (s.sLock)
        {
            if (s.sFile is not null)
            {
                try
                {
                    Span<char> time = stackalloc char[32];
                    Clock.Now.TryFormat(time, out int length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                    var file = s.sFile;
                    file.Write(time[..length]);
                    file.Write(" [");
                    file.Write(Tag(level));
                    file.Write("] ");
                    file.WriteLine(plain);
                    file.Flush();
                }
                catch (IOException)
                {
                    // A full disk must not take the game down; the console still gets the line.
                }
            }
        }
        if (consoleEnabled)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(plain);
            else WriteTagged(Console.Error, level, plain);
        }
    }

    /// <summary>"[TAG] line" in one write, so lines of other threads do not come between its parts.</summary>
    private static void WriteTagged(TextWriter writer, LogLevel level, string plain)
    {
        string tag = Tag(level);
        int length = tag.Length + 3 + plain.Length;
        char[]? rented = length > 256 ? ArrayPool<char>.Shared.Rent(length) : null;
        Span<char> line = rented ?? stackalloc char[256];
        line[0] = '[';
        tag.CopyTo(line[1..]);
        line[tag.Length + 1] = ']';
        line[tag.Length + 2] = ' ';
        plain.CopyTo(line[(tag.Length + 3)..]);
        writer.WriteLine(line[..length]);
        if (rented is not null) ArrayPool<char>.Shared.Return(rented);
    }

    /// <summary>Starts collecting lines until the returned capture is disposed.</summary>
    public static LogCapture BeginCapture() => new();

    /// <summary>The message without rich-text tags (colour, bold, italic, size).</summary>
    public static string StripRichText(string message) =>
        message.Contains('<') ? RichTextTag().Replace(message, "") : message;

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };

    private static void RotateOldFiles(string dir)
    {
        string Numbered(int n) => Path.Combine(dir, $"slowfire.{n}.log");
        File.Delete(Numbered(KeptOldFiles));
        for (int n = KeptOldFiles - 1; n >= 1; n--)
        {
            if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1));
        }
        string current = Path.Combine(dir, FileName);
        if (File.Exists(current)) File.Move(current, Numbered(1));
    }

    [GeneratedRegex("</?(?:color|b|i|size)(?:=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTextTag();
}
