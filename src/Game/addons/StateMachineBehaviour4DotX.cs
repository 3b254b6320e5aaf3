using Slowfire.Engine;

namespace Slowfire.Addons;

/// <summary>
/// Watches the animator on its own object and reports, per layer, when a state is entered, when the transition
/// into it has completed, every frame while it runs, and when it is left. Subscribe to the events or derive and
/// override the notifications. Runs after the animators have been evaluated for the frame.
/// </summary>
public class StateMachineBehaviour4DotX : Behaviour
{
    public event EventSMB4DotX? onStateEnter;
    public event EventSMB4DotX? onStateEnterCompleted;
    public event EventSMB4DotX? onStateUpdate;
    public event EventSMB4DotX? onStateExit;

    public Animator? mAnimator;
    public int[] mLayerLastStateNameHash = Array.Empty<int>();
    public AnimatorStateInfo[] mLayerLastStateInfos = Array.Empty<AnimatorStateInfo>();
    public bool[] mLayerStateIsInTranslated = Array.Empty<bool>();
    public int mLayerCount = 1;

    protected virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        onStateEnter?.Invoke(animator, stateInfo, layerIndex);

    protected virtual void OnStateEnterCompleted(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        onStateEnterCompleted?.Invoke(animator, stateInfo, layerIndex);

    protected virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        onStateUpdate?.Invoke(animator, stateInfo, layerIndex);

    protected virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        onStateExit?.Invoke(animator, stateInfo, layerIndex);

    protected override void Start()
    {
        mAnimator = GetComponent<Animator>();
        mLayerCount = mAnimator?.layerCount ?? 0;
        mLayerLastStateNameHash = Enumerable.Repeat(-1, mLayerCount).ToArray();
        mLayerLastStateInfos = new AnimatorStateInfo[mLayerCount];
        mLayerStateIsInTranslated = new bool[mLayerCount];
    }

    protected override void LateUpdate()
    {
        var animator = mAnimator;
        if (animator is null || !EngineObject.IsAlive(animator)) return;
        // The arrays were sized on the first frame; a controller with fewer layers now is read no further.
        int layers = Math.Min(mLayerCount, animator.layerCount);
        for (int i = 0; i < layers; i++)
        {
            if (animator.IsInTransition(i))
            {
                var info = animator.GetNextAnimatorStateInfo(i);
                if (!mLayerStateIsInTranslated[i])
                {
                    mLayerLastStateInfos[i] = animator.GetCurrentAnimatorStateInfo(i);
                    mLayerStateIsInTranslated[i] = true;
                }
                if (info.fullPathHash == mLayerLastStateNameHash[i]) OnStateUpdate(animator, info, i);
                else
                {
                    mLayerLastStateNameHash[i] = info.fullPathHash;
                    OnStateEnter(animator, info, i);
                }
            }
            else
            {
                var info = animator.GetCurrentAnimatorStateInfo(i);
                if (mLayerStateIsInTranslated[i])
                {
                    mLayerStateIsInTranslated[i] = false;
                    OnStateExit(animator, mLayerLastStateInfos[i], i);
                    OnStateEnterCompleted(animator, info, i);
                    OnStateUpdate(animator, info, i);
                    mLayerLastStateInfos[i] = info;
                }
                else if (info.fullPathHash == mLayerLastStateNameHash[i]) OnStateUpdate(animator, info, i);
                else
                {
                    if (mLayerLastStateNameHash[i] != -1) OnStateExit(animator, mLayerLastStateInfos[i], i);
                    mLayerLastStateNameHash[i] = info.fullPathHash;
                    mLayerLastStateInfos[i] = info;
                    OnStateEnter(animator, info, i);
                    OnStateEnterCompleted(animator, info, i);
                }
            }
        }
    }
}
