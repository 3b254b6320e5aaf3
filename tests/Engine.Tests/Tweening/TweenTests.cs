/*
 * Drives the tween library through locals and engine objects: a test starts tweens, steps the
 * engine with Frames, then checks values, callbacks and the active count. The expected numbers
 * count 60 frames as one second, and many checks use a window or rounding so that a step landing
 * one frame off does not matter. Time scale and the running tweens are reached through static
 * members, so checks for an ActiveCount of zero rely on nothing else still running. The later
 * classes cover interface tweens, the random generator and a sequence whose child loses its
 * target.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.Tweening;

public sealed class TweenTests : EngineTest
{
    [Fact]
    public void FloatTween_ReachesEnd_AndCompletesOnce()
    {
        float v = 2f;
        int completed = 0;
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Half of the 1 s duration: 2 + (10 - 2) * 0.5 = 6, and one frame moves the value by about
        // 0.13, so the window allows one frame either way.
        Frames(30);
        Assert.InRange(v, 5.8f, 6.2f);
        // Frame 70 lies past the end, so the exact 10 shows that the end value itself is written,
        // and the count of 1 that the extra frames do not complete it again.
        Frames(40);
        Assert.Equal(10f, v);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Theory]
    [InlineData(0f, false, 0f)]      // paused game: scaled tweens stand still
    [InlineData(0.1f, false, 0.1f)]  // slow motion: a tenth of the way after one real second... of a 1 s tween
    [InlineData(0f, true, 1f)]       // unscaled tweens ignore the time scale
    [InlineData(0.1f, true, 1f)]
    public void Tween_FollowsItsClock_UnderTimeScale(float scale, bool unscaled, float expected)
    {
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled);
        // Set after the tween is created, so the tween has to read the scale while it runs and not
        // when it is built.
        Time.timeScale = scale;
        Frames(60);
        Assert.Equal(expected, v, 2);
    }

    [Fact]
    public void Sequence_RunsIntervalsCallbacksAndJoinedTweens_InOrder()
    {
        var log = new List<string>();
        float a = 0, b = 0;
        var seq = Tween.Sequence();
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() => log.Add("after-interval"));
        seq.Append(Tween.To(() => a, x => a = x, 1f, 0.5f).SetEase(Ease.Linear));
        // Join starts b together with the tween appended just before it, so both fill the span
        // from 0.5 s to 1 s and "end" falls due at 1 s.
        seq.Join(Tween.To(() => b, x => b = x, 2f, 0.5f).SetEase(Ease.Linear));
        seq.AppendCallback(() => log.Add("end"));
        seq.OnComplete(() => log.Add("complete"));
        // 29 frames are 0.483 s, just short of the interval's end; two more reach 0.517 s and fire
        // the first callback only.
        Frames(29);
        Assert.Empty(log);
        Frames(2);
        Assert.Equal(new[] { "after-interval" }, log);
        // Frame 46 is 0.767 s, so a is near 0.53. b covers twice the distance in the same time,
        // hence exactly double if the two share one clock.
        Frames(15);
        Assert.InRange(a, 0.4f, 0.6f);
        Assert.Equal(a * 2f, b, 3);
        Frames(20);
        Assert.Equal(1f, a);
        Assert.Equal(2f, b);
        Assert.Equal(new[] { "after-interval", "end", "complete" }, log);
    }

    [Fact]
    public void KeptSequence_KilledAhead_PlaysItsTimelineAgainOnEachRestart()
    {
        int fired = 0;
        var seq = Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => fired++);
        // Killed before any frame runs, the sequence fires nothing, yet the object keeps its
        // timeline and can be started later through Restart.
        seq.Kill();
        Frames(40);
        Assert.Equal(0, fired);
        for (int round = 1; round <= 2; round++)
        {
            // Restart returns true only when it really starts the timeline, which is why the
            // immediate second call returns false and leaves the 0.5 s countdown untouched.
            Assert.True(seq.Restart());
            Assert.False(seq.Restart());  // still running: the timeline is not cut short
            Frames(29);
            Assert.Equal(round - 1, fired);
            Frames(2);
            Assert.Equal(round, fired);
            Assert.False(seq.IsActive);
        }
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void LoopingSequence_FinishesEachLoop_BeforeStartingTheNext()
    {
        int ends = 0;
        float v = 0f;
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear));
        seq.AppendCallback(() => ends++);
        seq.SetLoops(-1);
        // One loop lasts 30 frames, so frame 61 is one frame into the third: v has gone back to
        // its start and reads about 1/30, while the callback has fired once per finished loop.
        Frames(61);   // crosses the end of the first and the second loop
        Assert.Equal(2, ends);
        Assert.InRange(v, 0f, 0.1f);
    }

    [Fact]
    public void NestedSequence_InALoopingSequence_ReplaysEachLoop()
    {
        var log = new List<string>();
        float v = 0f;
        var inner = Tween.Sequence();
        inner.AppendCallback(() => log.Add("in"));
        inner.Append(Tween.To(() => v, x => v = x, 1f, 0.2f).SetEase(Ease.Linear));
        var outer = Tween.Sequence();
        outer.AppendInterval(0.1f);
        outer.Append(inner);
        outer.AppendCallback(() => log.Add("out"));
        outer.SetLoops(2);
        outer.OnComplete(() => log.Add("done"));
        // A loop is 0.1 s + 0.2 s, or 18 frames. Frame 28 is 10 into the second loop; 6 go to the
        // interval, leaving 4 of the inner tween's 12, so v is about 0.33.
        Frames(28);   // a third of the way through the second loop's inner sequence
        Assert.InRange(v, 0.2f, 0.5f);
        Frames(20);
        Assert.Equal(new[] { "in", "out", "in", "out", "done" }, log);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Callbacks_ThatKillOrCompleteTheirTween_EndItOnce()
    {
        bool seqCompleted = false;
        var seq = Tween.Sequence();
        seq.AppendInterval(0.1f);
        // The sequence kills itself from its own last step, and a kill is not a completion, so
        // OnComplete must stay silent even though the timeline had nothing left to play.
        seq.AppendCallback(() => seq.Kill());
        seq.OnComplete(() => seqCompleted = true);

        float v = 0f;
        int completions = 0;
        Tweener<float> tw = null!;
        tw = Tween.To(() => v, x => v = x, 1f, 1f);
        // Complete is called from inside the tween's own update. The condition stays true once v
        // is 1, so a completion count of 1 also shows that no later update finishes it again.
        tw.OnUpdate(() => { if (v > 0.1f) tw.Complete(); }).OnComplete(() => completions++);

        Frames(30);
        Assert.False(seqCompleted);
        Assert.False(seq.IsActive);
        Assert.Equal(1f, v);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void TweenPass_CallbacksThatKillAllOrAdoptRunningTweens_KeepItRunning()
    {
        float a = 0f, b = 0f, c = 0f, d = 0f;
        var running = Tween.To(() => c, x => c = x, 1f, 1f).SetEase(Ease.Linear);
        // Near frame 6 this callback changes the set of running tweens in the middle of a pass: it
        // creates a sequence and hands it a tween that was running on its own.
        Tween.To(() => a, x => a = x, 1f, 0.1f).OnComplete(() => Tween.Sequence().AppendInterval(0.5f).Append(running));
        Tween.To(() => d, x => d = x, 1f, 1f).SetEase(Ease.Linear);
        Frames(12);
        // 12 frames of a 1 s linear tween give 0.20; a single skipped frame would give 0.18 and
        // fail at two decimals.
        Assert.Equal(0.2f, d, 2);     // not skipped while the list changed under the pass
        float held = c;
        Frames(18);
        Assert.Equal(held, c);        // now driven by the sequence, which is still in its interval
        // The interval ends near frame 36, so by frame 60 the adopted tween has had about 0.4 s
        // under the sequence.
        Frames(30);
        Assert.InRange(c, 0.3f, 0.6f);

        // KillAll runs inside the pass while other tweens, including the one started next, are
        // still listed, so the pass must cope with its list being emptied.
        Tween.To(() => b, x => b = x, 1f, 0.1f).OnComplete(Tween.KillAll);
        Tween.To(() => b, x => b = x, 1f, 1f);
        Frames(10);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Delay_Loops_AndYoyo_ShapeTheTimeline()
    {
        float v = 0f;
        // The timeline is 0.5 s of delay, 0.5 s up and 0.5 s back. The delay counts once: at frame
        // 75 (1.25 s) v is already halfway down, and after 1.5 s it rests at its start value of 0.
        Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo);
        Frames(30);
        Assert.Equal(0f, v, 3);
        Frames(30);
        Assert.Equal(1f, v, 1);
        Frames(15);
        Assert.InRange(v, 0.4f, 0.6f);
        Frames(20);
        Assert.Equal(0f, v);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void KillByTarget_AndDestroyedTarget_StopTweens()
    {
        var go = new GameObject("t");
        go.transform.TweenLocalMove(new Vector3(10, 0, 0), 1f);
        go.transform.TweenLocalScale(3f, 1f);
        Frames(10);
        Assert.True(Tween.IsTweening(go.transform));
        // Kill returns how many tweens it stopped for the target, here the move and the scale, and
        // leaves the position where it was.
        Assert.Equal(2, Tween.Kill(go.transform));
        var x = go.transform.localPosition.X;
        Frames(10);
        Assert.Equal(x, go.transform.localPosition.X);

        bool killed = false;
        go.transform.TweenLocalMove(Vector3.Zero, 1f).OnKill(() => killed = true);
        Frames(2);
        // Nothing calls Kill here; the tween has to notice that its target is gone, and it still
        // reports through OnKill.
        EngineObject.Destroy(go);
        Frames(2);
        Assert.True(killed);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void RotationTweens_TakeShortestWay_OrFullAngles()
    {
        var t = new GameObject("r").transform;
        t.rotation = Quat.Euler(0, 350, 0);
        t.TweenRotation(Quat.Euler(0, 10, 0), 1f).SetEase(Ease.Linear);
        Frames(30);
        Assert.Equal(0f, Mathx.DeltaAngle(0, t.eulerAngles.Y), 0);   // through 0, not through 180
        var s = new GameObject("s").transform;
        // As rotations, 0 and 360 degrees are the same, so only interpolating the angles
        // themselves can read 180 halfway.
        s.TweenLocalAngles(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        Frames(30);
        Assert.Equal(180f, s.localEulerAngles.Y, 0);
    }

    [Fact]
    public void FullAngleTweensInASequence_EachStartFromWhereThePreviousEnded()
    {
        var t = new GameObject("r").transform;
        var seq = Tween.Sequence();
        seq.Append(t.TweenLocalAngles(new Vector3(0, 90, 0), 0.5f).SetEase(Ease.Linear));
        seq.Append(t.TweenLocalAngles(new Vector3(0, 180, 0), 0.5f).SetEase(Ease.Linear));
        // Frame 45 is halfway through the second tween: 90 + (180 - 90) * 0.5 = 135. Had that
        // tween taken its start when it was created, at 0, the result would be 90.
        Frames(45);
        Assert.Equal(135f, t.localEulerAngles.Y, 0);
    }

    [Fact]
    public void Complete_JumpsToEnd_AndValueTweenReportsProgress()
    {
        float seen = -1;
        var tw = Tween.Value(5f, 15f, 2f, x => seen = x).SetEase(Ease.Linear);
        Frames(60);
        Assert.Equal(10f, seen, 1);
        // No frame runs between this call and the checks, so Complete must deliver the end value
        // and deactivate the tween at once.
        tw.Complete();
        Assert.Equal(15f, seen);
        Assert.False(tw.IsActive);
    }
}

public sealed class UITweenTests : EngineTest
{
    [Fact]
    public void InterfaceTweens_FadeFillAndColour_OnUnscaledTimeWhenAsked()
    {
        var go = new GameObject("ui", typeof(RectTransform));
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        group.alpha = 0f;
        Time.timeScale = 0f;
        group.TweenFade(1f, 0.3f).SetUpdate(true).SetEase(Ease.Linear);
        image.TweenFillAmount(0.5f, 0.15f).SetUpdate(true);
        image.TweenColor(new Color(1, 0, 0, 1), 1f); // scaled: frozen while paused
        Frames(30);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(0.5f, image.fillAmount);
        Assert.Equal(Color.white, image.color);
        // The fill tween ended after about 9 frames and no longer counts; the one tween left on
        // the image is the frozen colour tween.
        Assert.Equal(1, Tween.Kill(image));
    }
}

public sealed class RngTests : EngineTest
{
    [Fact]
    public void Seed_RepeatsTheStream_AndRangesHoldTheirBounds()
    {
        Rng.InitState(42);
        var first = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.InitState(42);
        // This sequence is lazy and draws its numbers during the comparison, after the reseed. The
        // first one needs ToArray so that its draws happen before it.
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)));
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(Rng.Range(-2f, 3f), -2f, 3f);
            // The upper bound is excluded for integers, so 5 to 8 yields 5, 6 or 7; an empty range
            // such as 4 to 4 returns its lower bound.
            Assert.InRange(Rng.Range(5, 8), 5, 7);
            Assert.InRange(Rng.insideUnitSphere.Length(), 0f, 1.0001f);
        }
        Assert.Equal(4, Rng.Range(4, 4));
    }
}

public sealed class NestedTweenTargetTests : EngineTest
{
    [Fact]
    public void TweenInsideSequence_StopsWhenItsTargetIsDestroyed_WhileTheSequenceGoesOn()
    {
        var go = new GameObject("moved");
        bool childKilled = false, sequenceDone = false;
        var seq = Tween.Sequence();
        seq.Append(go.transform.TweenLocalMove(new System.Numerics.Vector3(10, 0, 0), 1f).OnKill(() => childKilled = true));
        seq.AppendInterval(0.5f);
        seq.OnComplete(() => sequenceDone = true);
        Frames(10);
        EngineObject.Destroy(go);
        Frames(2);
        Assert.True(childKilled);
        // 112 frames in all exceed the full 1.5 s timeline, so the sequence must be done whether
        // or not the dead child's time is still waited out.
        Frames(100);
        Assert.True(sequenceDone);
    }
}
