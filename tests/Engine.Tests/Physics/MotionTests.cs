/*
 * Checks how single bodies move: turning by code, drawing between steps, torque, and waking from
 * sleep. The tests place boxes with the base class helpers, advance the engine by whole or partial
 * frames, and compare poses, spins or sleep state with values worked out by hand.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.Physics;

public class MotionTests : PhysicsTest
{
    private sealed class Counter : Behaviour
    {
        public int Enters;
        protected internal override void OnCollisionEnter(Collision collision) => Enters++;
    }

    [Fact]
    public void Rigidbody_TurnedByCodeEveryFrame_StaysOnFloorWithOneContact()
    {
        Floor();
        var body = DynamicBox("Enemy", new Vector3(0, 0.5f, 0));
        body.freezeRotation = true;
        var counter = body.gameObject.AddComponent<Counter>();
        // Lets the box settle first, so its one landing is already counted before the turning
        // begins.
        Simulate(0.5f);
        for (int i = 0; i < 120; i++)
        {
            // Writes a new rotation before every step; the last is 119 × 3 = 357 degrees, checked
            // below. Replacing the pose must not end the contact and start another, or the counter
            // would pass 1.
            body.transform.rotation = Quat.Euler(0, i * 3f, 0);
            GameLoop.Step(Step);
        }
        Assert.InRange(body.transform.position.Y, 0.47f, 0.51f);
        Assert.Equal(1, counter.Enters);
        Assert.Equal(357f, body.transform.eulerAngles.Y, 1);
    }
    [Fact]
    public void Rigidbody_SlowMotionFrames_DrawBetweenTheLastTwoSteps()
    {
        var rb = DynamicBox("Box", new Vector3(0, 5, 0));
        rb.useGravity = false;
        rb.velocity = new Vector3(1, 0, 0);
        Simulate(Step * 3);
        Time.timeScale = 0.1f;   // the step stays 0.016: one step every ten frames
        GameLoop.Step(Step * 5); // half a step of game time past the last step
        rb.GetInterpolatedPose(out var drawn, out _);
        // No fixed step runs in this frame, so the two stored poses stay as they were and only the
        // factor moves to one half.
        Assert.Equal(0.5f, Slowfire.Engine.Physics.interpolationFactor, 2);
        Assert.Equal((rb.previousPosition.X + rb.currentPosition.X) / 2f, drawn.X, 4);
        // At 1 m/s one 0.016 s step covers 0.016 m, so the stored poses are exactly one step
        // apart.
        Assert.Equal(Step, rb.currentPosition.X - rb.previousPosition.X, 4);
    }
    [Theory]
    [InlineData(ForceMode.Impulse, 0.5f, 3f)]          // unit cube of mass 1: inertia 1/6 about each axis
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void AddTorque_InstantModes_SpinTheBody(ForceMode mode, float amount, float expectedSpin)
    {
        var rb = DynamicBox("Box", new Vector3(0, 5, 0));
        rb.useGravity = false;
        rb.transform.rotation = Quat.Euler(0, 30, 0);
        Simulate(Step);
        rb.AddTorque(new Vector3(0, amount, 0), mode);
        // Read without a step in between: the instant modes must change the spin at once.
        Assert.Equal(expectedSpin, rb.angularVelocity.Y, 3);
    }
    [Fact]
    public void Rigidbody_Asleep_WakesWhenSomethingLandsOnIt()
    {
        Floor();
        var below = DynamicBox("Below", new Vector3(0, 0.5f, 0));
        Simulate(2.5f);
        Assert.True(below.IsSleeping());
        var above = DynamicBox("Above", new Vector3(0.2f, 3f, 0), mass: 20f);
        // The upper box has 1.5 m to fall, so it lands within this time, and the check comes
        // before the pair can settle again.
        Simulate(0.8f);
        Assert.False(below.IsSleeping());
        Simulate(3f);
        // Stacked on a 1 m box, the upper centre rests at 1.5.
        Assert.InRange(above.transform.position.Y, 1.45f, 1.52f);
    }
}
