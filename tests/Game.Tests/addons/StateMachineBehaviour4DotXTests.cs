/*
 * Drives an Animator through a small two-layer controller and checks the order in which the relay
 * component reports enter, enter completed, update and exit. Setup builds the object and appends
 * each notification to a list of strings, Frames advances the engine, and the tests compare the
 * list afterwards. The list is cleared between phases, so an assertion covers just the frames
 * since the last clear. Handlers have to be attached before the first frame, because that frame
 * already reports the entry of the starting states.
 */
using Slowfire.Addons;
using Slowfire.Engine;

namespace Slowfire.Game.Tests.addons;

public class StateMachineBehaviour4DotXTests : GameTest
{
    /// <summary>
    /// No transition leads to C, so a test has to jump there with Play. Upper has a single state
    /// and the Go trigger does not touch it, so its notifications show that layers are reported
    /// independently, each with its own index.
    /// </summary>
    private const string Controller = """
    {
      "parameters": [ { "name": "Go", "type": "Trigger" } ],
      "layers": [
        { "name": "Base", "states": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ],
          "transitions": [ { "from": "A", "to": "B", "duration": 0.05, "conditions": [["Go", "If"]] } ] },
        { "name": "Upper", "states": [ { "name": "Rest" } ] }
      ]
    }
    """;

    /// <summary>
    /// The layer name is part of the hashed text because these values are compared with
    /// fullPathHash.
    /// </summary>
    private static readonly int A = Animator.StringToHash("Base.A");
    private static readonly int B = Animator.StringToHash("Base.B");
    private static readonly int C = Animator.StringToHash("Base.C");

    private static (Animator animator, List<string> log) Setup()
    {
        var go = new GameObject("Actor");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = RuntimeAnimatorController.FromJson(Controller);
        var relay = go.AddComponent<StateMachineBehaviour4DotX>();
        var log = new List<string>();
        // An unexpected state becomes "?" and so fails the list comparison with a readable entry.
        string Name(AnimatorStateInfo s) => s.fullPathHash == A ? "A" : s.fullPathHash == B ? "B" : s.fullPathHash == C ? "C" : s.IsName("Upper.Rest") ? "Rest" : "?";
        relay.onStateEnter += (_, s, l) => log.Add($"enter {Name(s)} {l}");
        relay.onStateEnterCompleted += (_, s, l) => log.Add($"completed {Name(s)} {l}");
        relay.onStateUpdate += (_, s, l) => log.Add($"update {Name(s)} {l}");
        relay.onStateExit += (_, s, l) => log.Add($"exit {Name(s)} {l}");
        return (animator, log);
    }

    [Fact]
    public void Relay_FirstFrame_EntersAndCompletesEachLayersStateWithoutExit()
    {
        var (_, log) = Setup();
        Frames(1);
        // Starting states enter and complete in the same frame, layer 0 before layer 1, and get
        // their first update one frame later.
        Assert.Equal(new[] { "enter A 0", "completed A 0", "enter Rest 1", "completed Rest 1" }, log);
        log.Clear();
        Frames(1);
        Assert.Equal(new[] { "update A 0", "update Rest 1" }, log);
    }

    [Fact]
    public void Relay_Transition_EntersFirstThenExitsAndCompletesAfter()
    {
        var (animator, log) = Setup();
        Frames(2);
        log.Clear();
        animator.SetTrigger("Go");
        Frames(1);
        Assert.Equal("enter B 0", log[0]);
        log.Clear();
        // While the blend lasts, each frame must start with an update of B, the destination, not
        // of A. The second IsInTransition check leaves the log of the closing frame uncleared, so
        // the assertion after the loop can read it.
        while (animator.IsInTransition(0))
        {
            Frames(1);
            if (animator.IsInTransition(0)) { Assert.Equal("update B 0", log[0]); log.Clear(); }
        }
        Assert.Equal(new[] { "exit A 0", "completed B 0", "update B 0", "update Rest 1" }, log);
    }

    [Fact]
    public void Relay_Jump_ExitsEntersAndCompletesInOneFrame()
    {
        var (animator, log) = Setup();
        Frames(2);
        log.Clear();
        // Play switches without a blend, so the exit comes before the enter, the reverse of the
        // transition case. C gets no update in the frame of the jump, while Upper is updated as
        // usual.
        animator.Play("C", 0);
        Frames(1);
        Assert.Equal(new[] { "exit A 0", "enter C 0", "completed C 0", "update Rest 1" }, log);
    }

    [Fact]
    public void Relay_NoSubscribers_RunsSilently()
    {
        var go = new GameObject("Actor");
        go.AddComponent<Animator>().runtimeAnimatorController = RuntimeAnimatorController.FromJson(Controller);
        go.AddComponent<StateMachineBehaviour4DotX>();
        using var logs = Log.BeginCapture();
        go.GetComponent<Animator>()!.SetTrigger("Go");
        Frames(10);
        Assert.Empty(logs.Messages(LogLevel.Error));
    }

    private sealed class Derived : StateMachineBehaviour4DotX
    {
        public readonly List<int> Entered = new();
        protected override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // The layer is noted before the base call, so the record does not depend on what the
            // base does with the notification.
            Entered.Add(layerIndex);
            base.OnStateEnter(animator, stateInfo, layerIndex);
        }
    }

    [Fact]
    public void Relay_Subclass_OverridesNotifications()
    {
        var go = new GameObject("Actor");
        go.AddComponent<Animator>().runtimeAnimatorController = RuntimeAnimatorController.FromJson(Controller);
        var relay = go.AddComponent<Derived>();
        Frames(1);
        Assert.Equal(new[] { 0, 1 }, relay.Entered);
        Assert.Equal(2, relay.mLayerCount);
    }
}
