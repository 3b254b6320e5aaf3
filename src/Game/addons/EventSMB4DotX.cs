using Slowfire.Engine;

namespace Slowfire.Addons;

/// <summary>A state notification: the animator, the state's record and the layer.</summary>
public delegate void EventSMB4DotX(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);
