using System.Numerics;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// Draws a frame: cameras with a target texture first, then the game view — every camera in depth order (clear,
/// world passes in its 3D view, then its canvases), then the screen passes. The game view is drawn into an
/// off-screen target and put on the window through the edge-smoothing pass, or, with super-sampling on, drawn at
/// twice the size and filtered down.
/// </summary>
internal sealed class FrameRenderer : IGraphicsHost, IDisposable
{
    private const int MaxTargetSize = 4096;
    private RenderTexture2D mFrame;
    private int mFrameW, mFrameH;
    private readonly ShadowMap? mShadowMap;
    private bool mDrawingShadowCasters;
    private RenderTexture2D mCurrentTarget;
    private (CameraView view, (int x, int y, int w, int h) viewport)? mCurrentView;
    private readonly List<Camera> mCameras = new();
    private readonly List<Renderer> mRenderers = new(256);
    private readonly List<Canvas> mCanvases = new();
    private CameraView? mShadowView;
    private readonly List<CameraView> mViews = new();
    private int mViewDepth;
    private ScreenView? mScreen;
    private Action? mDrawShadowCasters;
    private readonly bool mSupersample;
    private readonly EdgeSmoothing mSmoothing;
    private readonly SoftwareQueue mQueue;

    /// <param name="supersample">Draw the game view at twice its size (while the target stays within the GPU's limit) and filter it down.</param>
    public FrameRenderer(string? uiFont, bool supersample)
    {
        mSupersample = supersample;
        Registry = DrawRegistry.Discover(typeof(FrameRenderer).Assembly);
        Gpu = new GpuResources();
        Lit = new LitShader();
        Fonts = new FontCache(uiFont);
        Canvases = new CanvasRenderer(this);
        TextMetrics.Current = new RaylibTextMetrics(Fonts);
        GraphicsHost.Current = this;
        mShadowMap = ShadowMap.TryCreate();
        mSmoothing = new EdgeSmoothing();
        mQueue = new SoftwareQueue();
    }

    /// <summary>Whether this frame's sun shadows come from the shadow map (else the blob pass draws them).</summary>
    public bool ShadowsMapped { get; private set; }

    public DrawRegistry Registry { get; }
    public GpuResources Gpu { get; }
    public LitShader Lit { get; }
    public FontCache Fonts { get; }
    public CanvasRenderer Canvases { get; }

    /// <summary>Target pixels per game-view pixel.</summary>
    public float Supersample { get; private set; } = 1f;

    /// <summary>Draws the game view of <paramref name="width"/>×<paramref name="height"/> pixels into the off-screen frame.</summary>
    public void RenderFrame(int width, int height)
    {
        Camera.GetInDrawOrder(mCameras);
        RenderShadows();
        // Each target is finished before the next one samples it (see SoftwareQueue).
        mQueue.Drain();
        bool offscreen = false;
        foreach (var cam in mCameras)
            if (cam.targetTexture is { } rt) { RenderIntoTexture(cam, rt); offscreen = true; }
        if (offscreen) mQueue.Drain();

        Supersample = mSupersample ? Math.Clamp(MathF.Floor(MaxTargetSize / (float)Math.Max(width, height)), 1f, 2f) : 1f;
        int fw = (int)(width * Supersample), fh = (int)(height * Supersample);
        if (fw != mFrameW || fh != mFrameH)
        {
            if (mFrameW > 0) Raylib.UnloadRenderTexture(mFrame);
            mFrame = Raylib.LoadRenderTexture(fw, fh);
            Raylib.SetTextureFilter(mFrame.Texture, TextureFilter.Bilinear);
            mFrameW = fw;
            mFrameH = fh;
        }
        Raylib.BeginTextureMode(mCurrentTarget = mFrame);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        foreach (var cam in mCameras)
            if (cam.targetTexture is null) DrawCamera(cam, fw, fh, Supersample);
        var screen = (mScreen ??= new ScreenView(this)).Size(fw, fh, Supersample);
        var screenPasses = Registry.ScreenPasses;
        for (int i = 0; i < screenPasses.Count; i++)
        {
            var pass = screenPasses[i];
            try { pass.Draw(screen); }
            catch (Exception e) { Failed(pass, e); }
        }
        Raylib.EndTextureMode();
        mQueue.Drain();
        Fonts.EndFrame();
    }

    private void RenderShadows()
    {
        var sun = Light.Sun;
        var focus = Camera.main ?? mCameras.Find(c => c.targetTexture is null);
        ShadowsMapped = mShadowMap is not null && sun is not null && sun.shadows != LightShadows.None && focus is not null;
        if (!ShadowsMapped)
        {
            Lit.SetShadow(null, 0f);
            return;
        }
        mShadowView = (mShadowView ?? new CameraView(this)).Aim(focus!, RaylibSpace.Point(focus!.transform.position), ShadowMap.Size, ShadowMap.Size, 1f, shadowPass: true);
        mShadowMap!.Render(sun!, focus, mDrawShadowCasters ??= DrawShadowCasters);
        Lit.SetShadow(mShadowMap.LightViewProjection, sun!.shadowStrength);
    }

    private void DrawShadowCasters()
    {
        var view = mShadowView!;
        mDrawingShadowCasters = true;
        var volume = mShadowMap!.Volume;
        foreach (var r in RendererSnapshot())
            if (r.isVisible && r.shadowCastingMode == ShadowCastingMode.On && view.Sees(r.gameObject) && r.sharedMaterial?.IsTransparent != true && volume.Touches(r.bounds))
                DrawRenderer(r, view);
        mDrawingShadowCasters = false;
    }

    /// <summary>
    /// The active renderers as they are now, for one loop at a time (the list is refilled by the next call): drawing
    /// may activate or drop renderers.
    /// </summary>
    internal List<Renderer> RendererSnapshot()
    {
        mRenderers.Clear();
        mRenderers.AddRange(Renderer.Active);
        return mRenderers;
    }

    /// <summary>Draws one renderer through its drawer; a drawer that throws is logged and the frame goes on.</summary>
    internal void DrawRenderer(Renderer r, CameraView view)
    {
        try { Registry.DrawerFor(r)?.Draw(r, view); }
        catch (Exception e) { Failed(r, e); }
    }

    /// <summary>Puts the frame onto the window inside <paramref name="area"/> (top-left window pixels).</summary>
    public void Present(Rectangle area)
    {
        if (mFrameW == 0) return;
        // The frame is opaque, but translucent UI drawn into it lowered its alpha channel; blending it onto the window
        // would darken every half-transparent image (a white fade turned grey), so it is copied as it is.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A frame drawn at window size has its edges smoothed on the way; a super-sampled one is smooth already.
        if (Supersample <= 1f && mSmoothing.Ready) mSmoothing.Draw(mFrame, area);
        else Raylib.DrawTexturePro(mFrame.Texture, new Rectangle(0, 0, mFrameW, -mFrameH), area, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void RenderIntoTexture(Camera cam, Engine.RenderTexture rt)
    {
        var target = Gpu.Target(rt);
        Raylib.BeginTextureMode(mCurrentTarget = target);
        DrawCamera(cam, rt.width, rt.height, 1f);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws one camera into the current target (<paramref name="tw"/>×<paramref name="th"/> pixels, <paramref name="scale"/> per camera pixel).</summary>
    private void DrawCamera(Camera cam, int tw, int th, float scale)
    {
        var pr = cam.pixelRect;
        int vx = (int)MathF.Round(pr.x * scale), vy = (int)MathF.Round(pr.y * scale);
        int vw = Math.Max(1, (int)MathF.Round(pr.width * scale)), vh = Math.Max(1, (int)MathF.Round(pr.height * scale));
        Clear(cam, vx, th - vy - vh, vw, vh, vw == tw && vh == th);
        var eye = RaylibSpace.Point(cam.transform.position);
        Lit.SetScene(eye, Light.Sun);
        if (ShadowsMapped) mShadowMap!.Bind();
        // views are lent per camera being drawn: a pass may draw another camera inside this one
        if (mViewDepth == mViews.Count) mViews.Add(new CameraView(this));
        var view = mViews[mViewDepth++].Aim(cam, eye, tw, th, scale);
        try { DrawCamera(view, (vx, vy, vw, vh), th, scale); }
        finally { mViewDepth--; }
    }

    private void DrawCamera(CameraView view, (int x, int y, int w, int h) viewport, int th, float scale)
    {
        var cam = view.Camera;
        RunWorldPasses(view, viewport, overCanvases: false);

        // Canvases this camera shows: camera canvases on it; world-space canvases whose camera it is, or, for those
        // without one, when their layer is in its culling mask.
        var toTarget = new Matrix3x2(scale, 0, 0, -scale, 0, th);
        UIDrawList.Canvases(mCanvases);
        foreach (var c in mCanvases)
        {
            bool mine = c.renderMode == RenderMode.ScreenSpaceCamera ? c.worldCamera == cam
                : c.renderMode == RenderMode.WorldSpace && (c.worldCamera is not null ? c.worldCamera == cam : (cam.cullingMask & (1 << c.gameObject.layer)) != 0);
            if (mine) Canvases.DrawCanvas(c, toTarget, cam);
        }
        // Passes from WorldCanvas on draw over the canvases (effects that fly over the interface).
        var passes = Registry.WorldPasses;
        if (passes.Count > 0 && passes[^1].Order >= DrawOrder.WorldCanvas) RunWorldPasses(view, viewport, overCanvases: true);
    }

    /// <summary>The world passes below <see cref="DrawOrder.WorldCanvas"/>, or (<paramref name="overCanvases"/>) those from it on; passes are sorted by order.</summary>
    private void RunWorldPasses(CameraView view, (int x, int y, int w, int h) viewport, bool overCanvases)
    {
        mCurrentView = (view, viewport);
        Enter3D(view.Camera, viewport);
        var passes = Registry.WorldPasses;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            if (pass.Order >= DrawOrder.WorldCanvas != overCanvases) continue;
            try { pass.Draw(view); }
            catch (Exception e) { Failed(pass, e); }
        }
        Exit3D(view.TargetWidth, view.TargetHeight);
        mCurrentView = null;
    }

    /// <summary>Sets the camera's viewport and 3D matrices on the current target.</summary>
    private static void Enter3D(Camera cam, (int x, int y, int w, int h) v)
    {
        float aspect = cam.aspect;
        var projection = cam.orthographic
            ? RaylibSpace.Orthographic(cam.orthographicSize, aspect, cam.nearClipPlane, cam.farClipPlane)
            : RaylibSpace.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        Rlgl3D.Begin(v.x, v.y, v.w, v.h, projection, RaylibSpace.View(cam.transform.position, cam.transform.rotation));
    }

    private static void Exit3D(int tw, int th)
    {
        Rlgl3D.End();
        Rlgl.Viewport(0, 0, tw, th);
    }

    /// <summary>
    /// From inside a world pass: draws into <paramref name="target"/> through the same camera (its whole area), then
    /// returns to the frame being drawn with the camera's state restored. Raylib cannot nest targets, hence this.
    /// </summary>
    internal void DrawOffscreen(RenderTexture2D target, bool clear, Action draw)
    {
        if (mCurrentView is not { } current) throw new InvalidOperationException("offscreen drawing is only possible from inside a world pass");
        var (view, viewport) = current;
        Exit3D(view.TargetWidth, view.TargetHeight);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(target);
        if (clear) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Enter3D(view.Camera, (0, 0, target.Texture.Width, target.Texture.Height));
        try { draw(); }
        finally
        {
            Exit3D(target.Texture.Width, target.Texture.Height);
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(mCurrentTarget);
            Enter3D(view.Camera, viewport);
        }
    }

    /// <summary>Clears the camera's part of the target as its clear flags say (colour and depth, or depth only).</summary>
    private static void Clear(Camera cam, int x, int topY, int w, int h, bool whole)
    {
        Rlgl.DrawRenderBatchActive();
        if (cam.clearFlags == CameraClearFlags.Nothing) return;
        if (cam.clearFlags == CameraClearFlags.Depth || !whole)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        var (r, g, b, _) = cam.backgroundColor.ToBytes();
        var solid = new Raylib_cs.Color(r, g, b, (byte)255);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor when whole:
                Raylib.ClearBackground(solid);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.DrawRectangle(x, topY, w, h, solid);
                break;
            case CameraClearFlags.Skybox:
                if (whole) Raylib.ClearBackground(solid);
                Raylib.DrawRectangleGradientV(x, topY, w, h, new Raylib_cs.Color(118, 166, 222, 255), new Raylib_cs.Color(206, 224, 240, 255));
                break;
        }
        Rlgl.DrawRenderBatchActive();
    }

    internal unsafe void DrawMesh(Engine.Mesh mesh, Engine.Material? material, Matrix4x4 localToWorld, Engine.Color tint, bool receiveShadows)
    {
        if (Gpu.Mesh(mesh) is not { } gpuMesh) return;
        if (mDrawingShadowCasters)
        {
            // Both faces cast, so thin and open meshes still throw a shadow; a closed mesh casts from its front faces
            // alone (unless mirrored, which turns its faces round), the same depth for half the filling.
            if (Gpu.Closed(mesh) && localToWorld.GetDeterminant() > 0f) Rlgl.EnableBackfaceCulling();
            else Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(gpuMesh, mShadowMap!.CasterMaterial, RaylibSpace.Model(localToWorld));
            return;
        }
        var tex = Gpu.Texture(material?.mainTexture)?.texture ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var mat = Lit.Surface(material, receiveShadows);
        var (r, g, b, a) = ((material?.color ?? Engine.Color.white) * tint).ToBytes();
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        Raylib.DrawMesh(gpuMesh, mat, RaylibSpace.Model(localToWorld));
    }

    public void RenderCamera(Camera camera)
    {
        if (camera.targetTexture is { } rt) RenderIntoTexture(camera, rt);
        else Log.Warning("Camera.Render without a target texture draws nothing outside the frame");
    }

    public unsafe void ReadPixels(Engine.Texture2D destination, Engine.Rect source, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(destination);
        Image img;
        bool bottomUp;
        if (Engine.RenderTexture.active is { } rt) { img = Raylib.LoadImageFromTexture(Gpu.Target(rt).Texture); bottomUp = true; }
        else { img = Raylib.LoadImageFromScreen(); bottomUp = false; }
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
        for (int j = 0; j < (int)source.height; j++)
            for (int i = 0; i < (int)source.width; i++)
            {
                int sx = (int)source.x + i, sy = (int)source.y + j; // bottom-left origin
                if (sx < 0 || sy < 0 || sx >= img.Width || sy >= img.Height) continue;
                int row = bottomUp ? sy : img.Height - 1 - sy;
                int k = (row * img.Width + sx) * 4;
                destination.SetPixel(x + i, y + j, Engine.Color.FromBytes(src[k], src[k + 1], src[k + 2], src[k + 3]));
            }
        Raylib.UnloadImage(img);
    }

    private static void Failed(object pass, Exception e) => Log.Error($"Draw pass {pass.GetType().Name} failed: {e}");

    public void Dispose()
    {
        if (GraphicsHost.Current == this) GraphicsHost.Current = null;
        foreach (var p in Registry.WorldPasses.OfType<IDisposable>()) p.Dispose();
        mShadowMap?.Dispose();
        mSmoothing.Dispose();
        if (mFrameW > 0) Raylib.UnloadRenderTexture(mFrame);
        Fonts.Dispose();
        Lit.Dispose();
        Gpu.Dispose();
    }
}
