/*
 * Fires guns on the bare floor of EntityTest and follows the bullets by stepping the game loop.
 * Each shot goes through Gun, which builds a shooter with a tag, and GunEntity.Fire, which puts
 * bullets under Gm.mBulletLayer. The tests read them back with Bullets, which also returns
 * inactive ones, and judge hits by mIsHited, the recorded sound keys and the hit effect. Distances
 * and waits rest on a flight of 10 units per second and a life of two seconds. The shooter's tag
 * and the flags on Gm decide whether a hit counts.
 */
using System.Numerics;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

public sealed class BulletEntiyTests : EntityTest
{
    /// <summary>A gun of row <paramref name="key"/> held 1 unit up by a bare shooter at <paramref name="at"/> facing <paramref name="yaw"/>.</summary>
    GunEntity Gun(string key, Vector3 at, float yaw, string tag = "Untagged")
    {
        // The tag sits on the shooter, not on the gun, and the shooter's transform is what the
        // tests pass to Fire.
        var shooter = new GameObject("Shooter") { tag = tag };
        shooter.transform.SetPositionAndRotation(at, Quat.Euler(0, yaw, 0));
        var gun = GunEntity.Create(shooter.transform, GunTemplate.Tem(key)!)!;
        gun.transform.localPosition = new Vector3(0, 1, 0);
        return gun;
    }

    /// <summary>
    /// Inactive children are searched too, and the result is null as long as no hit has made an
    /// effect.
    /// </summary>
    Transform? HitEffect() =>
        Gm.mBulletLayer!.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name.StartsWith(BulletEntiy.HitEffect));

    [Theory]
    [InlineData("Gun001", 1)]
    [InlineData("Gun005", 3)]
    public void Fire_SingleShotGunsFireOneStraight_OthersThreeWithinTenDegrees(string key, int count)
    {
        var gun = Gun(key, Vector3.Zero, 30f);
        gun.Fire(gun.transform.parent!);
        GameLoop.Step(Dt);
        // Taking off the shooter's yaw of 30 leaves each bullet's own deviation: a bullet heading
        // 37 degrees gives 7.
        var yaws = Bullets().Select(b => Yaw(b.transform.rotation) - 30f).ToList();
        Assert.Equal(count, yaws.Count);
        if (count == 1) Assert.Equal(0f, yaws[0], 2);
        else
        {
            Assert.All(yaws, y => Assert.InRange(y, -10f, 10f));
            // Distinct yaws show that each of the three bullets gets its own angle instead of
            // sharing one.
            Assert.Equal(count, yaws.Distinct().Count());
        }
        // The shot sounds once however many bullets leave the gun, while the next check wants one
        // "fire_" flash per bullet, so three for Gun005.
        Assert.Equal(GunTemplate.Tem(key)!.soundName, Sounds.Single());
        Assert.Equal(Bullets().Count, Gm.mBulletLayer!.GetComponentsInChildren<ParticleSystem>(true).Count(p => p.name.StartsWith("fire_")));
    }

    [Fact]
    public void Shot_OfPooledBullets_AllocatesNothing_AndFliesAsTheFirstDid()
    {
        // the shot's sound is the game's own, clip and all
        SampleSound2D.OnKey2Audio = Sound2DKey2AudioProxy.OnKey2Audio;
        var gun = Gun("Gun001", Vector3.Zero, 0f);
        var shooter = gun.transform.parent!;
        var start = gun.transform.Find("FirePos")!.position;
        // the first shots fill the pool; their bullets and flashes are parked when their time is up
        for (int i = 0; i < 2; i++)
        {
            gun.Fire(shooter);
            // The wait outlasts the two-second life, so each shot has ended before the next one
            // and its objects can be taken again.
            Seconds(2.1f);
        }
        Assert.DoesNotContain(Bullets(), b => b.gameObject.activeSelf);

        // The counter covers this thread alone. All three readings are taken before the first
        // assert, because the asserts may allocate themselves; the middle one separates the cost
        // of Fire from that of the following step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        gun.Fire(shooter);
        long mid = GC.GetAllocatedBytesForCurrentThread();
        GameLoop.Step(Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, mid - before);
        Assert.Equal(0, allocated);

        var bullet = Bullets().Single(b => b.gameObject.activeSelf);
        Assert.False(bullet.mIsHited);
        Seconds(1f);
        // One step and one second have passed since the shot, so at 10 units per second the bullet
        // is 10 units plus one step's flight from the muzzle.
        Assert.Equal(10f + Dt * 10f, Vector3.Distance(start, bullet.transform.position), 0.25f);
        Assert.Equal(0f, Yaw(bullet.transform.rotation), 2);
    }

    [Fact]
    public void Bullet_MeetingNothing_EndsTwentyUnitsOut_AfterTwoSeconds()
    {
        var gun = Gun("Gun001", Vector3.Zero, 0f);
        gun.Fire(gun.transform.parent!);
        GameLoop.Step(Dt);
        var bullet = Bullets().Single();
        var start = gun.transform.Find("FirePos")!.position;
        Seconds(1.9f);
        Assert.Equal(19f + Dt * 10f, Vector3.Distance(start, bullet.transform.position), 0.25f);
        // This brings the flight to two seconds plus the one step above, just past the end of the
        // bullet's life.
        Seconds(0.1f);
        Assert.Empty(Bullets());
    }

    [Fact]
    public void EnemyBullet_PassesOverAnotherEnemy()
    {
        var other = Enemy(new Vector3(0, 0, 4));
        var gun = Gun("Gun001", Vector3.Zero, 0f, tag: "Enemy");
        gun.Fire(gun.transform.parent!);
        Seconds(1f);
        Assert.False(other.mIsDie);
        // The other enemy stands at z = 4 in the line of fire, so a bullet beyond z = 8 was not
        // stopped by it.
        Assert.True(Bullets().Single().transform.position.Z > 8f);
        Assert.DoesNotContain("3001", Sounds);
    }

    [Fact]
    public void PlayerBullets_KillAnEnemyOnce_EvenWhenThreeReachIt()
    {
        // the spread is drawn: a fixed stream, as unseeded about one draw in 300 sends all three past the enemy
        Rng.InitState(1);
        // With a total of two, the one kill is not the last and the level does not complete during
        // the test.
        Gm.mEnemyCountTotal = 2;
        var enemy = Enemy(new Vector3(0, 0, 5));
        var gun = Gun("Gun005", Vector3.Zero, 0f, tag: "Player");
        gun.Fire(gun.transform.parent!);
        // Five units take 0.5 s, which leaves time for the later bullets to reach an enemy that is
        // already dead. The kill must still be counted once.
        Seconds(0.6f);
        Assert.True(enemy.mIsDie);
        Assert.Equal(1, Gm.mEnemyCountKilled);
        Assert.Contains("3001", Sounds);
    }

    [Fact]
    public void PlayerBullet_WhileThePlayerIsDead_SparesTheEnemy()
    {
        var enemy = Enemy(new Vector3(0, 0, 5));
        Gm.IsDieState = true;
        var gun = Gun("Gun001", Vector3.Zero, 0f, tag: "Player");
        gun.Fire(gun.transform.parent!);
        // The bullet needs about 0.5 s to the enemy, so after a full second the enemy lives
        // because it was spared and not because the bullet is still on its way.
        Seconds(1f);
        Assert.False(enemy.mIsDie);
        Assert.DoesNotContain("3001", Sounds);
    }

    [Fact]
    public void Bullet_HittingABlock_StopsAtOnce_WithTheWallHitLiftedOffTheSurface()
    {
        Block(new Vector3(0, 1, 5.5f), new Vector3(4, 2, 1)); // its face at z = 5
        var gun = Gun("Gun001", Vector3.Zero, 0f);
        gun.Fire(gun.transform.parent!);
        Seconds(0.6f);
        // A bullet stopped by a block is switched off but stays under the layer, so Bullets still
        // finds it here.
        Assert.False(Bullets().Single().gameObject.activeSelf);
        Assert.Contains("3002", Sounds);
        var fx = HitEffect()!;
        // The effect stands 0.15 in front of the face, at z = 4.85, and looks back along the
        // surface normal towards the shooter.
        Assert.Equal(5f - 0.15f, fx.position.Z, 2);
        Assert.Equal(-1f, fx.forward.Z, 2);
    }

    [Fact]
    public void HitOnThePlayer_AfterTheFinish_PlaysButDoesNotKill()
    {
        // The player is unarmed so that the only gun in play is the one under test.
        var player = Player(new Vector3(0, 0, 4), armed: false);
        Gm.IsFinishState = true;
        var gun = Gun("Gun001", Vector3.Zero, 0f, tag: "Enemy");
        gun.Fire(gun.transform.parent!);
        Seconds(0.5f);
        Assert.True(Bullets().Single().mIsHited);
        Assert.False(Gm.IsDieState);
        Assert.True(player.enabled);
        Assert.Contains("3001", Sounds);
        Assert.NotNull(HitEffect());
    }

    [Fact]
    public void HitOnThePlayer_Kills_AndLaterBulletsIgnoreTheBody()
    {
        var player = Player(new Vector3(0, 0, 4), armed: false);
        var gun = Gun("Gun005", Vector3.Zero, 0f, tag: "Enemy");
        gun.Fire(gun.transform.parent!);
        Seconds(0.5f);
        Assert.True(Gm.IsDieState);
        Assert.False(player.enabled);
        // Three bullets fly at the player, but the hit sound comes once: the first hit kills, and
        // the others no longer react to the body.
        Assert.Single(Sounds, s => s == "3001");
    }

    [Fact]
    public void SecondShot_AfterTheFirstEnded_ReusesItsObject_StartingClean_ButNotUnderANewLayer()
    {
        Player(new Vector3(0, 0, 4), armed: false);
        // The finish flag lets the bullet hit without killing the player, so the run goes on to
        // the second shot.
        Gm.IsFinishState = true;
        var gun = Gun("Gun001", Vector3.Zero, 0f, tag: "Enemy");
        gun.Fire(gun.transform.parent!);
        Seconds(0.5f);
        var first = Bullets().Single();
        Assert.True(first.mIsHited);
        // The bullet still has speed after its hit, so the zero velocity checked after the reuse
        // proves a real reset.
        Assert.NotEqual(Vector3.Zero, first.mRigidbody!.velocity);
        // Together with the 0.5 s above this makes 2.1 s, so the bullet's life is over and it has
        // left the layer.
        Seconds(1.6f);
        Assert.Empty(Bullets());

        // The turn makes a heading left over from the first shot show up, and it sends the second
        // bullet past the player.
        gun.transform.parent!.rotation = Quat.Euler(0, 90f, 0);
        gun.Fire(gun.transform.parent!);
        var second = Bullets().Single();
        Assert.Same(first.gameObject, second.gameObject);
        Assert.True(second.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, second.GetComponent<Rigidbody>()!.velocity);
        GameLoop.Step(Dt);
        Assert.False(second.mIsHited);
        Assert.Equal(90f, Yaw(second.transform.rotation), 1);
        // The reused bullet must get a full new life: it is still there after 1.9 s and one step,
        // and gone 0.2 s later.
        Seconds(1.9f);
        Assert.Single(Bullets());
        Seconds(0.2f);
        Assert.Empty(Bullets());

        // The ended bullet belongs to the old layer, so a shot under a new layer has to come from
        // another object.
        Gm.mBulletLayer = new GameObject("BulletLayer");
        gun.Fire(gun.transform.parent!);
        Assert.NotSame(first.gameObject, Bullets().Single().gameObject);
    }
}
