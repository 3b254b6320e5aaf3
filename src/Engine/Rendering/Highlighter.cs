namespace Slowfire.Engine;

/// <summary>
/// Outlines the meshes of its object and its children in a colour, for cameras that carry a
/// <see cref="HighlightingRenderer"/>. Two sources, each switched on and off on its own:
/// tween highlighting cycles through <see cref="tweenGradient"/> every <see cref="tweenDuration"/> seconds;
/// constant highlighting shows <see cref="constantColor"/>, fading in and out over <see cref="constantFadeTime"/>.
/// While constant highlighting is (partly) on it covers the tween in proportion to its fade.
/// Both run on real time, so slow motion does not slow them.
/// </summary>
public sealed class Highlighter : Behaviour
{
    private sealed class State
    {
        public readonly List<Highlighter> sEnabled = new();
    }

    private static State S => EngineRuntime.Slot<State>();

    public Gradient tweenGradient = new(new Color(0f, 1f, 1f, 0f), new Color(0f, 1f, 1f, 1f));
    /// <summary>Seconds for one pass through the gradient.</summary>
    public float tweenDuration = 1f;
    /// <summary>Go back and forth through the gradient instead of starting over.</summary>
    public bool tweenPingPong = true;
    public Color constantColor = Color.yellow;
    /// <summary>Seconds constant highlighting takes to fade in or out.</summary>
    public float constantFadeTime = 0.1f;

    [NotCloned] private bool mTween, mConstant;
    [NotCloned] private float mTweenTime, mConstantWeight;

    /// <summary>Enabled highlighters, for the host's outline pass.</summary>
    public static IReadOnlyList<Highlighter> Enabled => S.sEnabled;

    /// <summary>Tween highlighting on or off; switching it on starts the gradient from its beginning.</summary>
    public bool tween
    {
        get => mTween;
        set
        {
            if (value && !mTween) mTweenTime = 0f;
            mTween = value;
        }
    }

    /// <summary>Constant highlighting on or off (fading over <see cref="constantFadeTime"/>).</summary>
    public bool constant
    {
        get => mConstant;
        set => mConstant = value;
    }

    public void TweenStart() => tween = true;

    public void TweenStop() => tween = false;

    public void ConstantOn(Color color, float fadeTime)
    {
        constantColor = color;
        constantFadeTime = fadeTime;
        mConstant = true;
    }

    public void ConstantOn(Color color) => ConstantOn(color, constantFadeTime);

    public void ConstantOff(float fadeTime)
    {
        constantFadeTime = fadeTime;
        mConstant = false;
    }

    /// <summary>Constant highlighting in <paramref name="color"/> at once, without a fade.</summary>
    public void ConstantOnImmediate(Color color)
    {
        constantColor = color;
        mConstant = true;
        mConstantWeight = 1f;
    }

    public void ConstantOffImmediate()
    {
        mConstant = false;
        mConstantWeight = 0f;
    }

    /// <summary>The outline colour now; alpha 0 when nothing is on.</summary>
    public Color currentColor
    {
        get
        {
            var tweenColor = mTween ? tweenGradient.Evaluate(TweenPhase) : Color.clear;
            if (mConstantWeight <= 0f) return tweenColor;
            if (!mTween) return constantColor.WithAlpha(constantColor.a * mConstantWeight);
            return Color.LerpUnclamped(tweenColor, constantColor, mConstantWeight);
        }
    }

    /// <summary>Whether anything would be drawn.</summary>
    public bool isHighlighted => currentColor.a > 0.001f;

    private float TweenPhase
    {
        get
        {
            float d = MathF.Max(tweenDuration, 0.0001f);
            return tweenPingPong ? Mathx.PingPong(mTweenTime / d, 1f) : Mathx.Repeat(mTweenTime / d, 1f);
        }
    }

    protected internal override void OnEnable()
    {
        if (!S.sEnabled.Contains(this)) S.sEnabled.Add(this);
    }

    protected internal override void OnDisable() => S.sEnabled.Remove(this);

    protected internal override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (mTween) mTweenTime += dt;
        float step = constantFadeTime > 0f ? dt / constantFadeTime : 1f;
        mConstantWeight = Mathx.MoveTowards(mConstantWeight, mConstant ? 1f : 0f, step);
    }

    /// <summary>The mesh renderers outlined: those on this object and below it that are drawn, into <paramref name="into"/> (cleared first), so a frame's outline pass allocates nothing.</summary>
    public void GetRenderers(List<MeshRenderer> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (gameObject.activeInHierarchy) gameObject.CollectInChildren(into, false);
        into.RemoveAll(static r => !r.isVisible);
    }
}
