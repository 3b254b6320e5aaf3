using System.Collections.Concurrent;
using System.Diagnostics;

namespace Slowfire.Engine;

/// <summary>
/// One run of the external decoder over a file: raw RGBA frames of a fixed size are read on a background thread,
/// turned bottom row first (the engine's pixel order) and queued a few frames ahead for the main thread, which
/// takes them with <see cref="TryTake"/> and hands the buffers back with <see cref="Recycle"/>.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private const int QueueDepth = 4;

    private readonly BlockingCollection<byte[]> mFrames = new(QueueDepth);
    private readonly ConcurrentBag<byte[]> mPool = new();
    private readonly CancellationTokenSource mCancel = new();
    private readonly Process mProcess;
    private readonly Thread mThread;
    private readonly int mWidth, mHeight;
    private volatile bool mEnded;
    private volatile string? mError;

    private VideoDecoder(Process process, int width, int height)
    {
        mProcess = process;
        mWidth = width;
        mHeight = height;
        mThread = new Thread(ReadFrames) { IsBackground = true, Name = "video decode" };
        mThread.Start();
    }

    public int Width => mWidth;
    public int Height => mHeight;

    /// <summary>The decoder has written its last frame and all of them have been taken.</summary>
    public bool Finished => mEnded && mFrames.Count == 0;

    /// <summary>Why decoding stopped early, once it has.</summary>
    public string? Error => mError;

    /// <summary>Starts decoding <paramref name="file"/> scaled to <paramref name="width"/>×<paramref name="height"/>; throws when the decoder cannot be started.</summary>
    public static VideoDecoder Start(string executable, string file, int width, int height)
    {
        var psi = VideoTools.StartInfo(executable);
        foreach (var a in new[] { "-v", "error", "-nostdin" }) psi.ArgumentList.Add(a);
        VideoTools.AddInputGuards(psi);
        foreach (var a in new[] { "-i", VideoTools.FileInput(file), "-an", "-sn", "-vf", $"scale={width}:{height}:flags=bilinear", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the decoder did not start");
        return new VideoDecoder(p, width, height);
    }

    public bool TryTake(out byte[] frame) => mFrames.TryTake(out frame!);

    public void Recycle(byte[] frame)
    {
        if (frame.Length == mWidth * mHeight * 4) mPool.Add(frame);
    }

    private void ReadFrames()
    {
        var stderr = new System.Text.StringBuilder();
        try
        {
            mProcess.ErrorDataReceived += (_, e) => { if (e.Data is { } line && stderr.Length < 2000) stderr.AppendLine(line); };
            mProcess.BeginErrorReadLine();
            var output = mProcess.StandardOutput.BaseStream;
            int row = mWidth * 4;
            while (!mCancel.IsCancellationRequested)
            {
                var frame = mPool.TryTake(out var f) ? f : new byte[row * mHeight];
                // The decoder writes the top row first; rows are placed bottom-up as they arrive.
                bool whole = true;
                for (int y = mHeight - 1; y >= 0 && whole; y--)
                    whole = ReadFully(output, frame.AsSpan(y * row, row));
                if (!whole) break;
                mFrames.Add(frame, mCancel.Token);
            }
            if (!mCancel.IsCancellationRequested && mProcess.WaitForExit(5000) && mProcess.ExitCode != 0)
                mError = stderr.Length > 0 ? stderr.ToString().Trim() : $"decoder exit code {mProcess.ExitCode}";
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            if (!mCancel.IsCancellationRequested) mError = e.Message;
        }
        finally
        {
            mEnded = true;
        }
    }

    private static bool ReadFully(Stream s, Span<byte> into)
    {
        while (into.Length > 0)
        {
            int n = s.Read(into);
            if (n <= 0) return false;
            into = into[n..];
        }
        return true;
    }

    public void Dispose()
    {
        mCancel.Cancel();
        VideoTools.Kill(mProcess);
        mThread.Join(2000);
        mProcess.Dispose();
        mFrames.Dispose();
        mCancel.Dispose();
    }
}
