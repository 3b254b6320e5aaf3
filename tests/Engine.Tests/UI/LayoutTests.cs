using System.Numerics;

namespace Slowfire.Engine.Tests.UI;

public sealed class LayoutTests : UiTest
{
    [Theory]
    // screen, match, expected scale factor
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]       // width decides
    [InlineData(1080, 1080, 1f, 0.5625f)]  // height decides
    [InlineData(2160, 960, 0.5f, 1f)]      // twice as wide, half as tall: the log blend balances at 1
    public void CanvasScaler_ScaleFactor_FollowsWidthHeightOrLogBlend(int w, int h, float match, float expected)
    {
        var scaler = new GameObject("s").AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void OverlayCanvas_WithScaler_CoversScreenInReferenceUnits()
    {
        Screen.width = 540;
        Screen.height = 960;
        Canvas.gameObject.AddComponent<CanvasScaler>();
        var full = Element<Image>(Canvas.transform, "Full", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        Canvas.UpdateLayout();
        Assert.Equal(new Vector2(1080, 1920), Canvas.rectTransform.rect.size);
        Assert.Equal(0.5f, Canvas.scaleFactor);
        AssertRect(new Rect(0, 0, 540, 960), ScreenRect(full));
    }

    [Fact]
    public void AnchorsAndPivots_PlaceElementsOnScreen()
    {
        // Top-right corner, pivot at its own top-right, 40 units in from both edges.
        var corner = Element<Image>(Canvas.transform, "Corner", new Vector2(-40, -40), new Vector2(200, 100), Vector2.One, Vector2.One, Vector2.One);
        // Stretched along the bottom with 50 units of margin each side.
        var bar = Element<Image>(Canvas.transform, "Bar", new Vector2(0, 30), new Vector2(-100, 60), Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        // A child centred in the corner element, rotated a quarter turn: its 20×10 box stands upright on screen.
        var child = Element<Image>(corner.transform, "Child", Vector2.Zero, new Vector2(20, 10));
        child.transform.localEulerAngles = new Vector3(0, 0, 90);

        AssertRect(new Rect(840, 1780, 200, 100), ScreenRect(corner));
        AssertRect(new Rect(50, 30, 980, 60), ScreenRect(bar));
        AssertRect(new Rect(935, 1820, 10, 20), ScreenRect(child));
    }

    [Fact]
    public void CameraCanvas_FillsOrthographicView_AndMapsToScreenPixels()
    {
        Screen.width = 540;
        Screen.height = 960;
        var camGo = new GameObject("CanvasCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 6.4f;
        camGo.transform.position = new Vector3(3, 2, -50);
        Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        Canvas.worldCamera = cam;
        Canvas.planeDistance = 10;
        Canvas.gameObject.AddComponent<CanvasScaler>();
        var box = Element<Image>(Canvas.transform, "Box", new Vector2(100, -200), new Vector2(216, 384));

        Canvas.UpdateLayout();
        Assert.Equal(12.8f / 1920f, Canvas.transform.localScale.X, 5);
        // 216×384 reference units are a fifth of the screen each way; centre offset (100, −200) halves to pixels.
        AssertRect(new Rect(270 + 50 - 54, 480 - 100 - 96, 108, 192), ScreenRect(box), 0.05f);
    }

    [Fact]
    public void WorldCanvas_ScaledByHundredth_ThroughOrthographicCamera_MapsCanvasUnits()
    {
        Screen.width = 540;
        Screen.height = 960;
        var cam = new GameObject("CanvasCamera").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 768f / 112.5f; // the canvas sizing a 768-wide minimum gives on 9:16
        cam.transform.position = new Vector3(0, 0, -10);
        Canvas.renderMode = RenderMode.WorldSpace;
        Canvas.worldCamera = cam;
        Canvas.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var visible = cam.ViewportToWorldPoint(new Vector3(1, 1, 10)) - cam.ViewportToWorldPoint(new Vector3(0, 0, 10));
        Assert.Equal(7.68f, visible.X, 3);
        Canvas.rectTransform.sizeDelta = new Vector2(768, MathF.Floor(visible.Y / 0.01f + 0.5f));
        Assert.Equal(1365f, Canvas.rectTransform.sizeDelta.Y);
        var full = Element<Image>(Canvas.transform, "Full", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        AssertRect(new Rect(0, 0, 540, 960), ScreenRect(full), 0.5f);
    }
}
