using Slowfire.Engine;

namespace Slowfire.Desktop.Autoplay;

/// <summary>
/// Passes the input of another source on unchanged and writes a line to the recording whenever it differs from the
/// frame before, together with the frame times and view sizes the host reports.
/// </summary>
internal sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource? mInner;
    private readonly StreamWriter mOut;
    private InputSnapshot? mLast;
    private float? mLastFrameTime;
    private (int, int)? mLastSize;
    private int mLastFrame;

    public InputRecorder(string path, InputRecording header, IInputSource? inner)
    {
        mInner = inner;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        mOut = new StreamWriter(path, append: false) { AutoFlush = true };
        mOut.WriteLine(header.HeaderJson().ToJson());
    }

    /// <summary>The frame about to be stepped: its number, the time it stands for and the view size.</summary>
    public void NoteFrame(int frame, float frameTime, int width, int height)
    {
        float? dt = frameTime != mLastFrameTime ? frameTime : null;
        (int, int)? size = (width, height) != mLastSize ? (width, height) : null;
        mLastFrameTime = frameTime;
        mLastSize = (width, height);
        mLastFrame = frame;
        if (dt is not null || size is not null) Write(new RecordedFrame(frame, dt, size, null));
    }

    public InputSnapshot Read()
    {
        var now = mInner?.Read() ?? new InputSnapshot(mLast?.MousePosition ?? default, 0, new HashSet<KeyCode>(), default);
        if (mLast is not { } last || !Same(last, now)) Write(new RecordedFrame(Time.frameCount, null, null, now));
        mLast = now;
        return now;
    }

    private static bool Same(InputSnapshot a, InputSnapshot b) =>
        a.MousePosition == b.MousePosition && a.MouseButtons == b.MouseButtons && a.Scroll == b.Scroll && a.KeysDown.SetEquals(b.KeysDown);

    private void Write(RecordedFrame f) => mOut.WriteLine(InputRecording.FrameJson(f).ToJson());

    /// <summary>Writes the end line and closes the file.</summary>
    public void Dispose()
    {
        mOut.WriteLine(InputRecording.EndJson(mLastFrame).ToJson());
        mOut.Dispose();
    }
}
