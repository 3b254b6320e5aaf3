/*
 * Places enemies near a player and steps the game to check how they see, turn, shoot and die.
 * Sight sets mIsHaveTarget, which goes with walking and firing, while mUpdateAttackTime times the
 * shots. Deaths are started with CommandDie, and the tests then follow the ragdoll, the dropped
 * gun and the hiding of the body. Seconds counts unscaled time, so waits in slow motion are ten
 * times longer.
 */
using System.Numerics;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

public sealed class EnemyEntityTests : EntityTest
{
    /// <summary>
    /// The two distances lie just inside and just outside a sight range of 10 units.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10.1f, false)]
    public void Enemy_SeeingThePlayer_Walks_Turns_AndFires(float distance, bool sees)
    {
        var player = Player(Vector3.Zero, armed: false);
        var enemy = Enemy(new Vector3(distance, 0, 0), yaw: 0f, gun: 1);
        Seconds(0.65f); // the first turn starts at 0.3 s and takes 0.3 s
        Assert.Equal(sees, enemy.mIsHaveTarget);
        Assert.Equal(sees ? 1 : 0, enemy.GetComponent<Animator>()!.GetInteger("MoveState"));
        if (sees)
        {
            // The enemy stands on the positive X side of the player, so approaching means a
            // negative X velocity and a yaw of -90.
            Assert.True(enemy.GetComponent<Rigidbody>()!.velocity.X < -2f);
            Assert.Equal(-90f, Yaw(enemy.transform.rotation), 1);
        }
        Seconds(1.5f);
        Assert.Equal(sees, Bullets().Any(b => b.mAttacker == enemy.transform));
    }

    [Fact]
    public void InSlowMotion_TheTurnAndTheDeathDelay_TakeTenTimesLonger()
    {
        Time.timeScale = 0.1f;
        Time.fixedDeltaTime = 0.0016f;
        Player(Vector3.Zero, armed: false);
        var enemy = Enemy(new Vector3(6, 0, 0), yaw: 0f);
        Seconds(4.5f); // the first turn starts at 0.3 s of game time and is halfway 0.15 s later
        Assert.InRange(Yaw(enemy.transform.rotation), -60f, -30f);
        Seconds(2f);
        Assert.Equal(-90f, Yaw(enemy.transform.rotation), 1);

        Gm.mEnemyCountTotal = 2;
        enemy.CommandDie(Vector3.UnitX);
        // This is 0.26 s of game time. A delay that ignored the time scale would have hidden the
        // body by now; the next wait brings the total to 2.52 s, when it must be gone.
        Seconds(2.6f);
        Assert.True(enemy.gameObject.activeSelf);
        Seconds(22.6f);
        Assert.False(enemy.gameObject.activeSelf);
    }

    [Fact]
    public void Enemy_BehindACrate_Stands_ButFiresTheMomentTheLineClears()
    {
        Player(Vector3.Zero, armed: false);
        var enemy = Enemy(new Vector3(0, 0, 6), gun: 1);
        var crate = Block(new Vector3(0, 0.75f, 3), new Vector3(1.3f, 1.5f, 1.3f));
        Seconds(2f);
        Assert.False(enemy.mIsHaveTarget);
        Assert.Equal(0, enemy.GetComponent<Animator>()!.GetInteger("MoveState"));
        Assert.Empty(Bullets());
        Assert.True(enemy.mUpdateAttackTime >= 2f, "the shot timer keeps counting while the player is hidden");

        // The shot timer ran on behind the crate and is overdue, so two steps are enough for a
        // shot, after which it starts again near zero.
        EngineObject.Destroy(crate);
        Seconds(2 * Dt);
        Assert.Single(Bullets());
        Assert.InRange(enemy.mUpdateAttackTime, 0f, 0.05f);
    }

    [Fact]
    public void WhileThePlayerIsDead_EnemiesFreeze_AndResumeAfterAContinue()
    {
        Player(Vector3.Zero, armed: false);
        var enemy = Enemy(new Vector3(0, 0, 8), gun: 1);
        // The timer otherwise starts anywhere from 0 to 1, and a late start could bring a shot
        // before the player is marked dead.
        enemy.mUpdateAttackTime = 0f;
        Seconds(0.5f);
        Assert.True(enemy.mIsHaveTarget);
        Gm.IsDieState = true;
        var timer = enemy.mUpdateAttackTime;
        Seconds(2f);
        Assert.Equal(timer, enemy.mUpdateAttackTime);
        Assert.Empty(Bullets());

        Gm.IsDieState = false;
        // Only the 0.5 s before the death and this wait count towards the shot, as the timer stood
        // still in between.
        Seconds(1.1f);
        Assert.Single(Bullets());
    }

    [Fact]
    public void Enemies_MadeTogether_StartTheirShotTimersApart()
    {
        // No step runs before the timers are read, so these are the values the enemies were
        // created with.
        var timers = Enumerable.Range(0, 4).Select(i => Enemy(new Vector3(i * 2, 0, 20)).mUpdateAttackTime).ToList();
        Assert.All(timers, t => Assert.InRange(t, 0f, 1f));
        Assert.Equal(timers.Count, timers.Distinct().Count());
    }

    [Fact]
    public void Death_FallsAsRagdoll_DropsTheGun_CountsTheKill_AndHidesTheBody()
    {
        Gm.mEnemyCountTotal = 2;
        var enemy = Enemy(new Vector3(0, 0, 12), gun: 3);
        Seconds(0.1f);
        // The gun is kept here because the death clears mGun.
        var gun = enemy.mGun!;
        enemy.CommandDie(new Vector3(0.6f, 0.5f, 0.8f));
        Assert.True(enemy.mIsDie);
        Assert.False(enemy.enabled);
        Assert.False(enemy.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(enemy.mRagdoll!.activeSelf);
        Assert.Null(enemy.mGun);
        Assert.Contains(gun, Gm.DropedGunEntities);
        Assert.Equal(new Vector3(1.2f), gun.transform.localScale);
        Assert.Equal(1, Gm.mEnemyCountKilled);
        var pelvis = enemy.GetComponentsInChildren<Transform>(true).First(t => t.name == RagdollBuilder.Pelvis).GetComponent<Rigidbody>()!;
        // The body is flung at 50 units per second along the given direction: 0.6 gives 30 and 0.8
        // gives 40. The vertical part is left out of the comparison.
        Assert.Equal(new Vector3(30, 0, 40), pelvis.velocity with { Y = 0 }, new Vec3Tolerance(1f));

        Seconds(1.05f);
        Assert.Equal(LayerMask.NameToLayer("DropItem"), gun.gameObject.layer);
        Seconds(1.3f);
        Assert.True(enemy.gameObject.activeSelf);
        Assert.True(pelvis.position.Y is > -0.3f and < 0.6f, $"the pelvis rests at {pelvis.position.Y}");
        Seconds(0.2f);
        Assert.False(enemy.gameObject.activeSelf);
        // The hidden body stays in the list, so code that walks EnemyEntities also meets dead
        // enemies.
        Assert.Contains(enemy, Gm.EnemyEntities);
    }

    sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
