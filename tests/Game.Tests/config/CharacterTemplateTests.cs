/*
 * Loads each player character, checks that it stands on a floor, then switches it from animation
 * to ragdoll and checks that the body falls without sinking through. The data path points at the
 * repository's assets during a test and is reset in Dispose.
 */
using System.Numerics;
using Slowfire.Engine;
using Slowfire.Game.Tests;

namespace Slowfire.Tests.Config;

/// <summary>
/// The data path is global, and xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Config")]
public class CharacterTemplateTests : GameTest
{
    public CharacterTemplateTests() => Application.SetDataPath(Path.Combine(ContentCheckTests.RepoRoot, "assets"));

    public override void Dispose()
    {
        Application.SetDataPath(null);
        base.Dispose();
    }

    /// <summary>
    /// Bakes the skinned mesh in its current pose, so the bounds follow the bones and show the
    /// fall.
    /// </summary>
    static Bounds BodyBounds(GameObject character) => character.GetComponentInChildren<SkinnedMeshRenderer>(true)!.BakeWorld().bounds;

    [Theory]
    [InlineData("Entities/Player/player01")]
    [InlineData("Entities/Player/player02")]
    public void Character_StandsOnItsFeet_AndFallsAsRagdoll(string path)
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        // The box is 1 high, so its centre at -0.5 puts the top at y = 0.
        floor.transform.position = new Vector3(0, -0.5f, 0);

        var character = EngineObject.Instantiate(Resources.Load<GameObject>(path)!);
        character.transform.position = new Vector3(2, 0, 3);
        var standing = BodyBounds(character);
        Assert.InRange(standing.min.Y, -0.02f, 0.05f);
        Assert.InRange(standing.max.Y, 1.8f, 2.05f);
        Assert.InRange(standing.center.X, 1.8f, 2.2f);

        // death: the capsule goes, the ragdoll takes over and the body follows it to the ground
        character.GetComponent<CapsuleCollider>()!.enabled = false;
        character.GetComponent<Animator>()!.enabled = false;
        character.transform.Find("Bip001")!.gameObject.SetActive(true);
        // 180 steps of 1/60 s simulate 3 s.
        for (int i = 0; i < 180; i++) GameLoop.Step(1f / 60f);
        var fallen = BodyBounds(character);
        Assert.True(fallen.max.Y < 1.0f, $"the body still reaches {fallen.max.Y} after 3 s");
        Assert.True(fallen.min.Y > -0.3f, $"the body sank to {fallen.min.Y}");
    }
}
