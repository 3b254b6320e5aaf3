using System.Numerics;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

/// <summary>Deaths flung at 50 units/s into what a level holds: the body must stay whole, above the floor and on its side of the wall.</summary>
public sealed class EntityRagdollTests : EntityTest
{
    [Theory]
    [InlineData(1f, 0f, 1f)]      // straight into a wall
    [InlineData(0.7f, 0.7f, 1f)]  // into the corner
    [InlineData(-1f, 0f, 1f)]     // away from the wall, across the open floor
    [InlineData(1f, 0f, 0.1f)]    // slow motion's fine steps
    public void FlungBody_StaysWhole_AboveTheFloor_AndInsideTheWalls(float dx, float dz, float timeScale)
    {
        Block(new Vector3(2.3f, 1.1f, 0), new Vector3(0.6f, 2.2f, 20));   // inner face at x = 2
        Block(new Vector3(0, 1.1f, 2.3f), new Vector3(20, 2.2f, 0.6f));   // inner face at z = 2
        Block(new Vector3(-3f, 0.75f, 0), new Vector3(1.3f, 1.5f, 1.3f)); // a crate on the far side
        var enemy = Enemy(new Vector3(1.2f, 0, 1.2f));
        Gm.mEnemyCountTotal = 2; // not the last kill, so the level does not complete
        Time.timeScale = timeScale;
        Time.fixedDeltaTime = timeScale * 0.016f;
        Seconds(0.05f / timeScale);
        enemy.CommandDie(Vector3.Normalize(new Vector3(dx, 0, dz)));
        Seconds(2.4f / timeScale); // game time, just before the body is hidden

        var bones = RagdollBuilder.HumanoidBones.Select(n => enemy.GetComponentsInChildren<Transform>(true).First(t => t.name == n)).ToList();
        foreach (var bone in bones)
        {
            var p = bone.position;
            Assert.True(p.Y > -0.1f, $"{bone.name} sank to y {p.Y}");
            Assert.True(p.X < 2f && p.Z < 2f, $"{bone.name} went through a wall to {p}");
            if (bone.parent is { } parent && parent.name.StartsWith(RagdollBuilder.Root + " "))
                Assert.True(Vector3.Distance(p, parent.position) < 0.7f, $"{bone.name} tore {Vector3.Distance(p, parent.position)} from {parent.name}");
        }
        var pelvis = bones[0].GetComponent<Rigidbody>()!;
        Assert.True(pelvis.velocity.Length() < 1f, $"the body is still moving at {pelvis.velocity.Length()} units/s");
    }
}
