using System.Numerics;
using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Engine;
using Slowfire.UI;

namespace Slowfire.Gameplay;

// Steering with a floating pad anywhere on the touch layer, the direction arrow beside the player, and slow
// motion whenever no finger is down. Held steering keys act as a finger on the pad's last point.
public partial class GameScene
{
    public const string SlowMotionSoundKey = "4004";
    public const float SlowTimeScale = 0.1f;
    public const float PhysicsStep = 0.016f;
    const float ArrowDistance = 100f;
    const float ArrowFade = 0.3f;
    const float LookEase = 0.25f;

    public bool IsDrag;
    public Vector3 mBeginTouchPos;
    public int MovementRange = 50;
    public float MoveAxisX;
    public float MoveAxisY;

    // a finger (mouse button or steering keys) is on the pad; a release without a press is ignored
    private bool mFingerDown;
    private bool mKeysSteer;
    // the arrow's fades and glide back, made once and played again at each touch
    [NotCloned] private Tweener<float>? mArrowFadeIn, mArrowFadeOut;
    [NotCloned] private Tweener<Vector3>? mArrowBack;

    /// <summary>
    /// The screen point on the canvas, in its local units. The point is taken on the canvas plane, so it has no
    /// depth and the pad's 50-unit reach is measured across the screen only.
    /// </summary>
    private Vector3 GetTouchPositionOnCanvas(Vector3 pedPos)
    {
        var cam = ccCanvasCamera_Camera!;
        var canvas = ccCanvasTransform!;
        float depth = Vector3.Dot(canvas.position - cam.transform.position, cam.transform.forward);
        var world = cam.ScreenToWorldPoint(new Vector3(pedPos.X, pedPos.Y, depth));
        return canvas.InverseTransformPoint(world);
    }

    private Vector3 PlayerScreenPoint()
    {
        if (!IsAlive(mPlayer)) return ccMoveArrowTransform!.localPosition;
        var p = GameManager.getInstance().GetUGUIPosition(ccScreenAdapterNodeTransform!, mPlayer!.transform.position, ccCanvasCamera_Camera!);
        return new Vector3(p, 0f);
    }

    private void OnLayerTouchBegin(PointerEventData ped)
    {
        mKeysSteer = false;
        TouchBegin(GetTouchPositionOnCanvas(new Vector3(ped.position, 0f)));
    }

    private void OnLayerDraging(PointerEventData ped)
    {
        if (!mFingerDown || mKeysSteer) return;
        var c = GetTouchPositionOnCanvas(new Vector3(ped.position, 0f));
        c.Z = 0f;
        DragTo(c);
    }

    private void OnLayerTouchEnd(PointerEventData ped)
    {
        if (mKeysSteer) return;
        TouchEnd();
    }

    /// <summary>
    /// Steering keys: a non-zero <paramref name="direction"/> (screen x right, y up) holds a finger on the pad's
    /// last point with the knob pushed fully that way; zero lifts it. Ignored while the mouse steers or a screen is open.
    /// </summary>
    public void SteerWithKeys(Vector2 direction)
    {
        if (!IsReady) return;
        bool held = direction.LengthSquared() > 0f;
        if (!held)
        {
            if (mKeysSteer) TouchEnd();
            mKeysSteer = false;
            return;
        }
        if (!mKeysSteer)
        {
            if (mFingerDown || !PopPanelShowCount.NoShowPopPanel() || GameManager.getInstance().IsDieState) return;
            mKeysSteer = true;
            TouchBegin(mBeginTouchPos);
            if (!mFingerDown)
            {
                mKeysSteer = false;
                return;
            }
        }
        DragTo(mBeginTouchPos + new Vector3(Vector2.Normalize(direction) * MovementRange, 0f));
    }

    private void TouchBegin(Vector3 canvasPoint)
    {
        if (!HasLevel) return;
        mFingerDown = true;
        if (mIsHome)
        {
            Timer.ResetLevelTime();
            Timer.StartTimer();
            CloseHomeLayer();
        }
        ResumeSlowTime();
        IsDrag = false;
        // an arrow still fading out from the last release starts over, or it would vanish mid-drag
        Tween.Kill(ccMoveArrow_CanvasGroup!);
        ccMoveArrow!.SetActive(false);
        mBeginTouchPos = canvasPoint;
        ccContainerTransform!.localPosition = mBeginTouchPos;
        ccControllerTransform!.localPosition = mBeginTouchPos;
        ccMoveArrowTransform!.localPosition = PlayerScreenPoint();
    }

    private void DragTo(Vector3 c)
    {
        var d = c - mBeginTouchPos;
        if (d.Length() > MovementRange) d = Vector3.Normalize(d) * MovementRange;
        var knob = ccControllerTransform!;
        knob.localPosition = new Vector3(mBeginTouchPos.X + d.X, mBeginTouchPos.Y + d.Y, mBeginTouchPos.Z);
        var offset = knob.localPosition - mBeginTouchPos;
        MoveAxisX = offset.X;
        MoveAxisY = offset.Y;
        IsDrag = true;
    }

    private void TouchEnd()
    {
        if (!mFingerDown) return;
        mFingerDown = false;
        IsDrag = false;
        InSlowTime();
        if (IsAlive(mPlayer)) mPlayer!.DoStopCmd();
        var arrow = ccMoveArrowTransform!;
        var group = ccMoveArrow_CanvasGroup!;
        Tween.Kill(group);
        if (mArrowFadeOut?.Restart(0f) != true)
        {
            mArrowFadeOut = group.TweenFade(0f, ArrowFade);
            mArrowFadeOut.SetUpdate(true).OnComplete(() => ccMoveArrow?.SetActive(false));
        }
        Tween.Kill(arrow);
        var back = PlayerScreenPoint();
        if (mArrowBack?.Restart(back) != true)
        {
            mArrowBack = arrow.TweenLocalMove(back, ArrowFade);
            mArrowBack.SetUpdate(true);
        }
    }

    /// <summary>A finger or steering keys on the pad are forgotten without a release: no slow motion, no sound.</summary>
    private void ForgetFinger()
    {
        mKeysSteer = false;
        mFingerDown = false;
        IsDrag = false;
    }

    /// <summary>A finger held on the pad (or steering keys) is let go, as if it were lifted.</summary>
    private void ReleaseFinger()
    {
        mKeysSteer = false;
        TouchEnd();
    }

    protected override void OnFrame()
    {
        UpdateSlowMotionLook();
        if (GameManager.getInstance().IsDieState || !IsDrag || !IsAlive(mPlayer)) return;
        mPlayer!.CommandMove(new Vector3(MoveAxisX, 0f, MoveAxisY));
        mPlayer.CommandRotate(new Vector2(MoveAxisX, MoveAxisY));
        var o = new Vector2(MoveAxisX * ArrowDistance, MoveAxisY * ArrowDistance);
        if (o.Length() > ArrowDistance) o = Vector2.Normalize(o) * ArrowDistance;
        var arrow = ccMoveArrowTransform!;
        Tween.Kill(arrow);
        arrow.localPosition = PlayerScreenPoint() + new Vector3(o, 0f);
        arrow.rotation = Quat.Euler(0f, 0f, Mathx.SignedAngle(Vector2.UnitY, new Vector2(MoveAxisX, MoveAxisY)));
        var arrowObject = ccMoveArrow!;
        if (!arrowObject.activeSelf)
        {
            arrowObject.SetActive(true);
            var group = ccMoveArrow_CanvasGroup!;
            Tween.Kill(group);
            group.alpha = 0f;
            if (mArrowFadeIn?.Restart(1f) != true)
            {
                mArrowFadeIn = group.TweenFade(1f, ArrowFade);
                mArrowFadeIn.SetUpdate(true);
            }
        }
    }

    /// <summary>Eases the slowed-time look in while the world runs slow (also while paused from it), on real time.</summary>
    private void UpdateSlowMotionLook()
    {
        bool slow = Time.timeScale == SlowTimeScale || (Time.timeScale == 0f && mSavedTimeScale == SlowTimeScale);
        float step = Time.unscaledDeltaTime / LookEase;
        ScreenEffects.slowMotion += slow ? step : -step;
    }

    /// <summary>No finger down: the world runs at a tenth of its speed (never again once the level is won).</summary>
    public void InSlowTime()
    {
        if (GameManager.getInstance().IsFinishState) return;
        SampleSound2D.PlayEffect(SlowMotionSoundKey);
        SetTimeScale(SlowTimeScale);
    }

    /// <summary>A finger is down again: normal speed.</summary>
    public void ResumeSlowTime()
    {
        if (SampleSound2D.IsEffectPlaying(SlowMotionSoundKey)) SampleSound2D.StopEffect(SlowMotionSoundKey);
        SetTimeScale(1f);
    }
}
