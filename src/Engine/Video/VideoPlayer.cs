namespace Slowfire.Engine;

/// <summary>
/// Plays a local video file (<see cref="url"/>: a path or file:// URI) into <see cref="targetTexture"/> and
/// <see cref="texture"/>, on real time. Frames come from the external decoder (<see cref="VideoTools"/>) on a
/// background thread and are shown on the main thread. When the file or the decoder is missing, or decoding fails,
/// the player shows a still placeholder instead and still reports itself prepared and playing — it never throws.
/// Preparing takes at least one frame: <see cref="prepareCompleted"/> is raised from Update.
/// With <see cref="playOnAwake"/> the player starts on its first frame, after the code that made it has set it up.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private const int PlaceholderWidth = 320, PlaceholderHeight = 180, MaxDecodeSize = 1280;
    private sealed class State : IDisposable
    {
        public readonly List<VideoPlayer> sEnabled = new();

        // Decoder processes of players still enabled end with their generation.
        public void Dispose()
        {
            foreach (var p in sEnabled.ToArray()) p.Release();
            sEnabled.Clear();
        }
    }

    private static State S => EngineRuntime.Slot<State>();

    public VideoSource source = VideoSource.Url;
    public string url = "";
    public RenderTexture? targetTexture;
    public bool isLooping;
    public bool playOnAwake = true;
    public float playbackSpeed = 1f;

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? started;
    /// <summary>Raised when the last frame has been shown (before a loop starts over).</summary>
    public event Action<VideoPlayer>? loopPointReached;
    /// <summary>Why the video is shown as a placeholder.</summary>
    public event Action<VideoPlayer, string>? errorReceived;

    [NotCloned] private Task<(VideoInfo? info, string? error)>? mPreparing;
    [NotCloned] private string? mPreparedUrl;
    [NotCloned] private string? mFile;
    [NotCloned] private VideoInfo? mInfo;
    [NotCloned] private VideoDecoder? mDecoder;
    [NotCloned] private Texture2D? mTexture;
    [NotCloned] private bool mPrepared, mPlaying, mPaused, mWantPlay, mPlaceholder;
    [NotCloned] private double mTime;
    [NotCloned] private long mShown;

    /// <summary>Enabled players, for the host that copies their frames into target textures.</summary>
    public static IReadOnlyList<VideoPlayer> Enabled => S.sEnabled;

    public bool isPrepared => mPrepared;
    public bool isPlaying => mPlaying && !mPaused;
    public bool isPaused => mPaused;
    /// <summary>Whether the still placeholder stands in for the video.</summary>
    public bool isPlaceholder => mPlaceholder;
    /// <summary>Index of the frame shown, −1 before the first.</summary>
    public long frame => mShown - 1;
    public ulong frameCount => mPlaceholder ? 1UL : (ulong)Math.Max(0, mInfo?.FrameCount ?? 0);
    /// <summary>Seconds.</summary>
    public double length => mPlaceholder ? 0 : mInfo?.Length ?? 0;
    public float frameRate => mPlaceholder ? 0f : (float)(mInfo?.FrameRate ?? 0);
    public double time => mTime;
    public uint width => (uint)(mTexture?.width ?? 0);
    public uint height => (uint)(mTexture?.height ?? 0);
    /// <summary>The frame shown, bottom row first; null until prepared.</summary>
    public Texture2D? texture => mTexture;

    /// <summary>Finds out about the video (or settles on the placeholder); done by a later Update.</summary>
    public void Prepare()
    {
        if (mPreparing is not null && mPreparedUrl == url) return;
        if (mPrepared && mPreparedUrl == url) return;
        Release();
        mPreparedUrl = url;
        mFile = VideoTools.LocalFile(url);
        if (mFile is null) mPreparing = Task.FromResult<(VideoInfo?, string?)>((null, string.IsNullOrWhiteSpace(url) ? "no video set" : $"{url} is not a local file"));
        else if (!File.Exists(mFile)) mPreparing = Task.FromResult<(VideoInfo?, string?)>((null, $"no file at {mFile}"));
        else if (VideoTools.Find(VideoTools.decoderExecutable) is null || VideoTools.Find(VideoTools.ProbeExecutable) is not { } probe)
            mPreparing = Task.FromResult<(VideoInfo?, string?)>((null, $"the decoder {VideoTools.decoderExecutable} is not installed"));
        else
        {
            string file = mFile;
            mPreparing = Task.Run(() => (VideoInfo.Probe(probe, file, out var error), error));
        }
    }

    /// <summary>Starts (or resumes) playing; prepares first when needed, or again when the url changed.</summary>
    public void Play()
    {
        mWantPlay = true;
        if (mPaused) { mPaused = false; return; }
        if (mPrepared && mPreparedUrl == url) { if (!mPlaying) StartPlayback(); return; }
        Prepare();
    }

    public void Pause()
    {
        if (mPlaying) mPaused = true;
    }

    /// <summary>Stops and lets go of the decoder; the last frame stays in <see cref="texture"/>. Play starts from the beginning.</summary>
    public void Stop()
    {
        mWantPlay = false;
        Release();
    }

    protected internal override void OnEnable()
    {
        if (!S.sEnabled.Contains(this)) S.sEnabled.Add(this);
    }

    protected internal override void Start()
    {
        if (playOnAwake && !mWantPlay) Play();
    }

    protected internal override void OnDisable()
    {
        S.sEnabled.Remove(this);
        Stop();
    }

    protected internal override void OnDestroy()
    {
        Stop();
        // the frame texture is the player's own: its GPU copy goes with it
        EngineObject.Destroy(mTexture);
        mTexture = null;
    }

    protected internal override void Update()
    {
        if (mPreparing is { IsCompleted: true } done)
        {
            mPreparing = null;
            OnPrepared(done.Result.info, done.Result.error);
        }
        if (mPlaying && !mPaused && !mPlaceholder) Advance(Time.unscaledDeltaTime * Math.Max(0f, playbackSpeed));
    }

    private void OnPrepared(VideoInfo? info, string? error)
    {
        mInfo = info;
        if (info is null) ShowPlaceholder(error ?? "the video could not be read");
        else
        {
            var (w, h) = DecodeSize(info);
            mTexture = NewTexture(w, h);
        }
        mPrepared = true;
        prepareCompleted?.Invoke(this);
        if (mWantPlay && !mPlaying) StartPlayback();
    }

    private void StartPlayback()
    {
        mPlaying = true;
        mPaused = false;
        mTime = 0;
        mShown = mPlaceholder ? 1 : 0;
        if (!mPlaceholder) StartDecoder();
        started?.Invoke(this);
    }

    private void StartDecoder()
    {
        mDecoder?.Dispose();
        mDecoder = null;
        try { mDecoder = VideoDecoder.Start(VideoTools.decoderExecutable, mFile!, mTexture!.width, mTexture.height); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            ShowPlaceholder($"the decoder {VideoTools.decoderExecutable} cannot run: {e.Message}");
        }
    }

    private void Advance(double dt)
    {
        var decoder = mDecoder!;
        // The clock starts with the first picture, so start-up time of the decoder skips nothing.
        if (mShown > 0) mTime += dt;
        long due = (long)(mTime * mInfo!.FrameRate) + 1;
        byte[]? latest = null;
        while (mShown < due && decoder.TryTake(out var f))
        {
            if (latest is not null) decoder.Recycle(latest);
            latest = f;
            mShown++;
        }
        if (latest is not null)
        {
            Present(latest);
            decoder.Recycle(latest);
        }
        if (!decoder.Finished || mShown >= due) return;
        if (mShown == 0)
        {
            ShowPlaceholder(decoder.Error ?? "the video has no pictures");
            return;
        }
        loopPointReached?.Invoke(this);
        if (!mPlaying || mDecoder != decoder) return; // a handler stopped or restarted it
        if (isLooping)
        {
            mTime = 0;
            mShown = 0;
            StartDecoder();
        }
        else
        {
            mPlaying = false;
            mDecoder = null;
            decoder.Dispose();
        }
    }

    private void Present(byte[] frame)
    {
        var tex = mTexture!;
        if (tex.PixelArray is { } pixels && pixels.Length == frame.Length) Buffer.BlockCopy(frame, 0, pixels, 0, frame.Length);
        else tex.SetPixelData(frame);
        tex.Apply();
    }

    private void ShowPlaceholder(string reason)
    {
        mDecoder?.Dispose();
        mDecoder = null;
        mPlaceholder = true;
        mShown = mPlaying ? 1 : mShown;
        int w = targetTexture?.width ?? PlaceholderWidth, h = targetTexture?.height ?? PlaceholderHeight;
        mTexture = NewTexture(w, h);
        mTexture.SetPixelData(VideoPlaceholder.Frame(w, h));
        mTexture.Apply();
        Log.Warning($"VideoPlayer {name}: showing a still picture ({reason})");
        errorReceived?.Invoke(this, reason);
    }

    /// <summary>The target's size when there is one (so frames need no scaling), else the video's own, kept to a sane size.</summary>
    private (int w, int h) DecodeSize(VideoInfo info)
    {
        if (targetTexture is { } rt) return (rt.width, rt.height);
        float k = MathF.Min(1f, MaxDecodeSize / (float)Math.Max(info.Width, info.Height));
        return (Math.Max(2, (int)(info.Width * k) & ~1), Math.Max(2, (int)(info.Height * k) & ~1));
    }

    private Texture2D NewTexture(int w, int h)
    {
        if (mTexture is { } t && t.width == w && t.height == h) return t;
        EngineObject.Destroy(mTexture);
        return new Texture2D(w, h) { name = name + " video" };
    }

    private void Release()
    {
        mDecoder?.Dispose();
        mDecoder = null;
        mPreparing = null;
        mPreparedUrl = null;
        mPrepared = mPlaying = mPaused = mPlaceholder = false;
        mInfo = null;
        mTime = 0;
        mShown = 0;
    }
}
