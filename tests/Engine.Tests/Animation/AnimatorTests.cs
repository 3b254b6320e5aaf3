/*
 * Checks the animator from the outside: each test sets parameters or calls Play, lets frames pass,
 * then reads state info or bone rotations. Character builds a ragdoll under a player object and
 * gives it the shipped humanoid controller. Run drives GameLoop in fixed 1/60 s steps, so the
 * expected times can be worked out from frame counts. The last two tests need no character and
 * cover loading the controller by resource path and refusing malformed JSON.
 */
using System.Numerics;
using Slowfire.Engine.Tests.Physics;

namespace Slowfire.Engine.Tests.Animation;

public class AnimatorTests : PhysicsTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// LoadFile is given the path without its extension, so the range cuts the five characters of
    /// ".json" off the end.
    /// </summary>
    private static RuntimeAnimatorController Humanoid() =>
        RuntimeAnimatorController.LoadFile(RepoFile("assets/Resources/Animations/Humanoid.json")[..^".json".Length])!;

    /// <summary>
    /// No frame has run when this returns, so a test sees the animator before its first update. The
    /// rig comes back separately because the tests look bones up below it.
    /// </summary>
    private static (Animator animator, GameObject rig) Character()
    {
        var go = new GameObject("Player");
        var rig = RagdollBuilder.BuildHumanoid(go.transform);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Humanoid();
        return (animator, rig);
    }

    /// <summary>
    /// Inactive bones are searched too, and First throws when the name is missing, so a misspelt
    /// bone fails here rather than at a later assertion.
    /// </summary>
    private static Transform Bone(GameObject rig, string name) => rig.GetComponentsInChildren<Transform>(true).First(t => t.name == name);

    /// <summary>
    /// The 1e-4 margin keeps float round-off from adding a step: Run(Frame) makes one step and
    /// Run(0.1f) six. A length between frames rounds up, so Run(0.12f) makes eight.
    /// </summary>
    private static void Run(float seconds) { for (float t = 0; t < seconds - 1e-4f; t += Frame) GameLoop.Step(Frame); }

    [Fact]
    public void Animator_IdleRunAttack_ReportsStatesThroughTransitions()
    {
        var (animator, _) = Character();
        Run(Frame);
        Assert.Equal(2, animator.layerCount);
        var idle = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), idle.fullPathHash);
        Assert.True(idle.IsName("Idle") && idle.IsName("Base Layer.Idle"));
        Assert.Equal(2f, idle.length);
        // One frame of 1/60 s in a 2 s clip gives about 0.0083, so the first step already advances
        // the state.
        Assert.Equal(Frame / 2f, idle.normalizedTime, 4);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(default, animator.GetNextAnimatorStateInfo(0));

        animator.SetInteger("MoveState", 1);
        Run(Frame);
        Assert.True(animator.IsInTransition(0));
        var run = animator.GetNextAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Base Layer.Run"), run.fullPathHash);
        Assert.Equal(0.6f, run.length);
        // The target state advances in the same frame that starts the transition: 1/60 s of a 0.6
        // s clip is about 0.028. Until the blend ends, Idle is still reported as current and Run
        // as next.
        Assert.Equal(Frame / 0.6f, run.normalizedTime, 4);
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), animator.GetCurrentAnimatorStateInfo(0).fullPathHash);
        Run(0.12f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).loop);

        animator.SetTrigger("Attack");
        Assert.True(animator.GetTrigger("Attack"));
        Run(Frame);
        // Taking the transition uses the trigger up; otherwise Attack would start again later.
        Assert.False(animator.GetTrigger("Attack"));
        Assert.True(animator.IsInTransition(1));
        Assert.True(animator.GetNextAnimatorStateInfo(1).IsName("UpperBody.Attack"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"), "the base layer keeps running");
        Run(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Attack"));
        Run(0.3f);
        // Attack has played out by now and layer 1 has gone back to Empty without a parameter
        // being set.
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Empty"));
        Assert.False(animator.IsInTransition(1));
    }

    [Fact]
    public void Animator_Clips_PoseBonesAndBlendOverTransitions()
    {
        var (animator, rig) = Character();
        var thigh = Bone(rig, RagdollBuilder.LThigh);
        var arm = Bone(rig, RagdollBuilder.RUpperArm);
        Run(0.5f);
        Assert.True(Quat.Angle(Quaternion.Identity, thigh.localRotation) < 0.5f, "idle keeps the legs straight");
        Assert.True(Quat.Angle(Quaternion.Identity, arm.localRotation) > 60f, "idle holds the gun arm forward");

        animator.SetInteger("MoveState", 1);
        Run(0.06f);
        // Sampled four frames after the change, while the leg should be only part of the way from
        // the idle pose to the full run swing.
        float midway = Quat.Angle(Quaternion.Identity, thigh.localRotation);
        float running = 0f;
        // 36 frames are 0.6 s, one whole run cycle, so the largest angle catches the peak of the
        // swing wherever the cycle began.
        for (int i = 0; i < 36; i++) { Run(Frame); running = MathF.Max(running, Quat.Angle(Quaternion.Identity, thigh.localRotation)); }
        Assert.InRange(midway, 1f, 30f);
        Assert.InRange(running, 30f, 36f);

        var pelvis = Bone(rig, RagdollBuilder.Pelvis);
        Assert.InRange(pelvis.localPosition.Y, 0.97f, 1.04f);

        var armBefore = arm.localRotation;
        animator.SetTrigger("Attack");
        Run(0.1f);
        Assert.True(Quat.Angle(armBefore, arm.localRotation) > 5f, "recoil kicks the arm");

        animator.enabled = false;
        // A disabled animator must leave the bones in their last pose, neither moving them on nor
        // resetting them.
        var frozen = thigh.localRotation;
        Run(0.2f);
        Assert.Equal(frozen, thigh.localRotation);
    }

    [Fact]
    public void Animator_SlowMotion_AdvancesOnScaledTime()
    {
        var (animator, _) = Character();
        Time.timeScale = 0.1f;
        Run(1f);
        // 60 frames of 1/60 s at scale 0.1 make 0.1 s of animation, which is 0.05 of the 2 s idle
        // clip.
        Assert.Equal(0.1f / 2f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Animator_Play_JumpsWithoutTransitionAndCopiesStartFresh()
    {
        var (animator, _) = Character();
        animator.Play("Strafe", 0, 0.5f);
        // Play takes effect at once: the state is read back before a frame has run.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Strafe"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        animator.SetInteger("MoveState", 3);

        // The source is in Strafe with MoveState 3. The copy must share the controller asset but
        // begin in Idle with parameters at their defaults.
        var copy = EngineObject.Instantiate(animator.gameObject).GetComponent<Animator>()!;
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0, copy.GetInteger("MoveState"));
        Assert.Same(animator.runtimeAnimatorController, copy.runtimeAnimatorController);
    }

    [Fact]
    public void Animator_WrongParameterType_IsIgnoredWithWarning()
    {
        var (animator, _) = Character();
        using var logs = Log.BeginCapture();
        // Attack is a trigger, so writing an integer to it must not set it. An unknown name reads
        // back as 0, and both mistakes are logged as warnings instead of thrown.
        animator.SetInteger("Attack", 3);
        animator.SetFloat("Nope", 1f);
        Assert.False(animator.GetTrigger("Attack"));
        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.True(logs.Contains(LogLevel.Warning, "Attack") && logs.Contains(LogLevel.Warning, "Nope"));
    }

    [Fact]
    public void Controller_LoadsByResourcePath()
    {
        var c = Resources.Load<RuntimeAnimatorController>("Animations/Humanoid");
        Assert.NotNull(c);
        Assert.Same(c, Resources.Load<RuntimeAnimatorController>("Animations/Humanoid"));
        Assert.Contains(c!.animationClips, clip => clip.name == "Attack" && !clip.isLooping);
    }

    /// <summary>
    /// The cases in order: no layers, a state naming an undefined clip, a transition to an
    /// undefined state, a condition on an undeclared parameter, and rotation keys whose first
    /// numbers run backwards from 0.5 to 0.2.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "A", "clip": "Missing" } ] } ] }""")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] } ] }""")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "A" } ], "transitions": [ { "from": "Any", "to": "A", "conditions": [["P", "If"]] } ] } ] }""")]
    [InlineData("""{ "clips": { "C": { "length": 1, "bones": { "B": { "rotation": [[0.5, 0, 0, 0], [0.2, 1, 1, 1]] } } } }, "layers": [ { "name": "L", "states": [ { "name": "A", "clip": "C" } ] } ] }""")]
    public void Controller_BadData_IsRejected(string json)
    {
        Assert.Throws<FormatException>(() => RuntimeAnimatorController.FromJson(json));
    }
}
