/*
 * Builds an enemy purely from JSON and checks that its collider, body and animator work together.
 * The test lays out a small asset folder, points the engine's data path at it, loads the template
 * through Resources and instantiates it. After half a second of simulation it looks at the
 * animation state, a bone, the resting height and a ray hit.
 */
using System.Numerics;
using Slowfire.Engine.Tests.Physics;

namespace Slowfire.Engine.Tests.Animation;

/// <summary>A character template written as data: body, capsule and animator by controller path.</summary>
public class CharacterTemplateTests : PhysicsTest
{
    /// <summary>
    /// Bip001 is inactive on purpose, and only a few of the humanoid's bones are present, so the
    /// animator has to cope with a hidden and partial skeleton.
    /// </summary>
    private const string Template = """
    {
      "name": "Dummy", "layer": "Enemy", "tag": "Enemy",
      "components": [
        { "type": "CapsuleCollider", "radius": 0.3, "height": 1.8, "center": [0, 0.9, 0] },
        { "type": "Rigidbody", "mass": 70, "constraints": "FreezeRotation" },
        { "type": "Animator", "runtimeAnimatorController": "Animations/Humanoid" }
      ],
      "children": [
        { "name": "Bip001", "active": false, "children": [
          { "name": "Bip001 Pelvis", "position": [0, 1, 0], "children": [
            { "name": "Bip001 L Thigh", "position": [-0.1, -0.05, 0] } ] } ] }
      ]
    }
    """;

    [Fact]
    public void Template_CharacterFromData_HasBodyAndRunningAnimator()
    {
        var assets = Path.Combine(DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Resources", "Animations"));
        Directory.CreateDirectory(Path.Combine(assets, "Resources", "Entities"));
        File.Copy(RepoFile("assets/Resources/Animations/Humanoid.json"), Path.Combine(assets, "Resources", "Animations", "Humanoid.json"));
        File.WriteAllText(Path.Combine(assets, "Resources", "Entities", "Dummy.json"), Template);
        // The data path is shared by the whole process, so the finally block must put it back even
        // when an assertion fails. Both files have to be in place before the loads below.
        Application.SetDataPath(assets);
        try
        {
            Floor();
            var template = Resources.Load<GameObject>("Entities/Dummy")!;
            var enemy = EngineObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
            var animator = enemy.GetComponent<Animator>()!;
            Assert.NotNull(animator.runtimeAnimatorController);
            animator.SetInteger("MoveState", 1);
            Simulate(0.5f);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
            var thigh = enemy.transform.Find("Bip001/Bip001 Pelvis/Bip001 L Thigh")!;
            Assert.True(Quat.Angle(Quaternion.Identity, thigh.localRotation) > 1f, "the inactive skeleton is posed");
            // The capsule is 1.8 high with its centre at 0.9, so its lower end is at the object's
            // origin and standing on the floor means a height near 0.
            Assert.InRange(enemy.transform.position.Y, -0.02f, 0.02f);
            // Written with its full namespace because plain Physics would mean the
            // Slowfire.Engine.Tests.Physics namespace here.
            Assert.True(Slowfire.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 10f));
            Assert.Same(enemy.transform, hit.transform);
            // The enemy stands at z = 5 and the capsule's radius is 0.3, so the ray from z = 0
            // meets it at 4.7.
            Assert.Equal(4.7f, hit.distance, 2);
        }
        finally
        {
            Application.SetDataPath(null);
        }
    }
}
