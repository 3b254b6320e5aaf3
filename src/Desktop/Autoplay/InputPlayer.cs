using Slowfire.Engine;

namespace Slowfire.Desktop.Autoplay;

/// <summary>
/// Feeds a recording back through the host's input path: each frame reads the input state recorded for it (the
/// last change at or before that frame) and steps with the recorded frame time and view size.
/// </summary>
internal sealed class InputPlayer : IInputSource
{
    private readonly InputRecording mRecording;
    private int mNext;
    private InputSnapshot mInput = new(default, 0, new HashSet<KeyCode>(), default);
    private float mFrameTime;
    private (int Width, int Height)? mSize;

    public InputPlayer(InputRecording recording, float defaultFrameTime)
    {
        mRecording = recording;
        mFrameTime = defaultFrameTime;
    }

    /// <summary>Whether every recorded frame has been stepped.</summary>
    public bool Finished => Time.frameCount >= mRecording.LastFrame;

    /// <summary>The frame about to be stepped: applies what was recorded for it and returns its frame time.</summary>
    public float BeginFrame(int frame)
    {
        // Frame-time and size lines are noted before the frame's input is read, so they are taken here.
        for (int i = mNext; i < mRecording.Frames.Count && mRecording.Frames[i].Frame <= frame; i++)
        {
            var f = mRecording.Frames[i];
            if (f.FrameTime is float dt) mFrameTime = dt;
            if (f.ScreenSize is { } size) mSize = size;
        }
        if (mSize is var (w, h))
        {
            Screen.width = w;
            Screen.height = h;
        }
        return mFrameTime;
    }

    public InputSnapshot Read()
    {
        int frame = Time.frameCount;
        while (mNext < mRecording.Frames.Count && mRecording.Frames[mNext].Frame <= frame)
        {
            if (mRecording.Frames[mNext].Input is { } s) mInput = s;
            mNext++;
        }
        return mInput;
    }
}
