/*
 * Tests the player's behaviour against small hand-built levels: choosing a target, shooting,
 * moving, turning, picking up and swapping guns, and dying. Some tests call the player's check and
 * command methods directly and read the result at once; others let the frame loop run for a
 * stretch of time on either side of a deadline. Enemies and dropped guns are found through the
 * lists on Gm, so a gun made by hand must be added there before the player can notice it.
 */
using System.Numerics;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

public sealed class PlayerEntityTests : EntityTest
{
    /// <summary>
    /// The limit of ten units is inclusive. Beyond it the enemy is still recorded as the nearest,
    /// and only mIsHaveTarget tells whether it may be treated as a target.
    /// </summary>
    [Theory]
    [InlineData(10.0f, true)]
    [InlineData(10.01f, false)]
    public void Target_IsTheNearestLivingEnemy_WithinTenUnits(float distance, bool isTarget)
    {
        var player = Player(Vector3.Zero);
        var enemy = Enemy(new Vector3(0, 0, distance));
        player.CheckNearestEnemy();
        Assert.Equal(isTarget, player.mIsHaveTarget);
        Assert.Same(enemy, player.mNearestEnemy);
    }

    [Fact]
    public void Target_OnATie_IsTheEarlierEnemy_AndDeadEnemiesAreSkipped()
    {
        var player = Player(Vector3.Zero);
        var dead = Enemy(new Vector3(0, 0, 3));
        dead.mIsDie = true;
        var first = Enemy(new Vector3(5, 0, 0));
        // As far away as the first one, at 5 units, so list order decides. The dead enemy at 3
        // units would win if it were not skipped.
        Enemy(new Vector3(-5, 0, 0));
        player.CheckNearestEnemy();
        Assert.Same(first, player.mNearestEnemy);

        // with nobody left alive the old choice stays, but it is no target any more
        foreach (var e in Gm.EnemyEntities) e.mIsDie = true;
        player.CheckNearestEnemy();
        Assert.Same(first, player.mNearestEnemy);
        Assert.False(player.mIsHaveTarget);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Attack_EverySecond_IsBlockedByACrate_ButTheTimerResetsAllTheSame(bool crate, int shots)
    {
        var player = Player(Vector3.Zero);
        Enemy(new Vector3(0, 0, 6)); // unarmed, so only the player fires
        // The crate stands halfway along the line of fire between the player at z 0 and the enemy
        // at z 6.
        if (crate) Block(new Vector3(0, 0.75f, 3), new Vector3(1.3f, 1.5f, 1.3f));

        Seconds(0.95f);
        Assert.Empty(Bullets());
        Seconds(0.1f);
        // After 1.05 s the timer has started again and reads about 0.05, in the blocked case too,
        // so a blocked shot is not retried on the next frame.
        Assert.InRange(player.mUpdateAttackTime, 0f, 0.1f);
        Assert.Equal(shots, Bullets().Count(b => b.mAttacker == player.transform));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1.5f)]
    public void InSlowMotion_ShotTimersCountGameTime(bool playerShoots, float interval)
    {
        Time.timeScale = 0.1f;
        Time.fixedDeltaTime = 0.0016f;
        var player = Player(Vector3.Zero, armed: playerShoots);
        var enemy = Enemy(new Vector3(0, 0, 6), gun: playerShoots ? 0 : 1);
        // Starting from zero puts the enemy's first shot a full interval of 1.5 s away.
        enemy.mUpdateAttackTime = 0f;
        var shooter = playerShoots ? player.transform : enemy.transform;

        // Seconds counts real time, so the wait is divided by the time scale: for an interval of 1
        // s, 9 real seconds make 0.9 s of game time, and 2 more bring it to 1.1 s.
        Seconds((interval - 0.1f) / 0.1f);
        Assert.Empty(Bullets());
        Seconds(0.2f / 0.1f);
        Assert.Single(Bullets(), b => b.mAttacker == shooter);
    }

    [Theory]
    [InlineData(0f, 1f, true, 6f, 2)]     // ahead
    [InlineData(1f, 0f, true, 4.5f, 3)]   // sideways
    [InlineData(0f, -1f, true, 3f, 2)]    // backwards
    [InlineData(0f, -1f, false, 3f, 1)]   // no target: plain run
    [InlineData(0f, -40f, false, 3f, 1)]  // a long knob offset runs no faster
    public void Move_SpeedFallsWithTheAngleToTheFacing_AndSetsMoveState(float x, float z, bool target, float speed, int moveState)
    {
        var player = Player(Vector3.Zero);
        // Set by hand without an enemy. With a target the speed depends on the angle to the
        // facing, here +Z: 6 ahead, 4.5 at 90 degrees, 3 at 180. Without one it is 3.
        player.mIsHaveTarget = target;
        player.CommandMove(new Vector3(x, 0, z));
        var v = player.GetComponent<Rigidbody>()!.velocity;
        Assert.Equal(speed, new Vector2(v.X, v.Z).Length(), 3);
        Assert.Equal(moveState, player.GetComponent<Animator>()!.GetInteger("MoveState"));
        player.DoStopCmd();
        Assert.Equal(0, player.GetComponent<Animator>()!.GetInteger("MoveState"));
    }

    [Fact]
    public void Rotate_FacesTheTargetAtOnce_OtherwiseTurnsTowardsTheSteering()
    {
        var player = Player(Vector3.Zero);
        Enemy(new Vector3(5, 0, 0));
        player.CheckNearestEnemy();
        // The enemy on +X demands a yaw of 90 degrees, while this steering points along -Z.
        player.CommandRotate(new Vector2(0, -1)); // the steering is ignored while there is a target
        Assert.Equal(90f, Yaw(player.transform.rotation), 2);

        Gm.EnemyEntities[0].mIsDie = true;
        // The frame lets the player notice that the enemy is dead; until the target is dropped,
        // steering has no effect.
        GameLoop.Step(Dt);
        var before = Yaw(player.transform.rotation);
        player.CommandRotate(new Vector2(0, 1));
        var after = Yaw(player.transform.rotation);
        // Steering towards +Z means yaw 0. The yaw must shrink but stay above 0, which shows a
        // gradual turn and not a snap.
        Assert.True(after < before && after > 0f, $"turned from {before} to {after}");
    }

    [Fact]
    public void DroppedGun_IsOfferedAtTwoUnits_AndWithdrawnAtTwoPointOne()
    {
        var player = Player(Vector3.Zero);
        var gun = GunEntity.Create(Level, Slowfire.Config.GunTemplate.Tem("Gun004")!)!;
        gun.transform.position = new Vector3(2f, 0, 0);
        Gm.DropedGunEntities.Add(gun);
        var renderer = gun.GetComponent<MeshRenderer>()!;

        player.CheckNearestDropGun();
        Assert.Same(gun, player.mNearestGun);
        Assert.NotNull(gun.GetComponent<Highlighter>());
        Assert.EndsWith("LightWeapon", renderer.sharedMaterial!.name);

        // Just outside the two-unit limit. The second check must undo all that the offer did: the
        // nearest gun, both highlight components and the light material.
        gun.transform.position = new Vector3(2.1f, 0, 0);
        player.CheckNearestDropGun();
        Assert.Null(player.mNearestGun);
        Assert.False(player.mIsHaveDropedGun);
        Assert.Null(gun.GetComponent<Highlighter>());
        Assert.Null(gun.GetComponent<HighlighterConstantOn>());
        Assert.EndsWith("weapon", renderer.sharedMaterial!.name);
    }

    [Fact]
    public void Swap_TossesTheHeldGunBehind_AtOnePointTwo_AndTakesTheOffered()
    {
        var player = Player(Vector3.Zero);
        Seconds(0.1f);
        // Kept before the swap, because mGun refers to the rifle once ChangeGun has run.
        var pistol = player.mGun!;
        var rifle = GunEntity.Create(Level, Slowfire.Config.GunTemplate.Tem("Gun004")!)!;
        rifle.transform.position = new Vector3(1f, 0.2f, 0);
        Gm.DropedGunEntities.Add(rifle);

        player.DropGun(true);
        player.ChangeGun(rifle.gameObject);
        Assert.Same(rifle, player.mGun);
        Assert.DoesNotContain(rifle, Gm.DropedGunEntities);
        Assert.Contains(pistol, Gm.DropedGunEntities);
        Assert.Equal(new Vector3(1.2f), pistol.transform.localScale);
        Assert.Contains("4005", Sounds);

        // Long enough for the tossed gun to fly behind the player, who faces +Z, and for its
        // one-second delay before the pick-up layer to pass.
        Seconds(1.2f);
        Assert.True(pistol.transform.position.Z < -0.5f, $"the old gun lies at z {pistol.transform.position.Z}");
        Assert.Equal(LayerMask.NameToLayer("DropItem"), pistol.gameObject.layer);
        Assert.Equal(LayerMask.NameToLayer("Gun"), rifle.gameObject.layer);
        // the new gun has glided into the hand
        Assert.True(Vector3.Distance(rifle.transform.position, player.mGunPos!.transform.position) < 0.05f);
    }

    [Fact]
    public void Death_FlingsTheRagdoll_DropsTheGun_AndHidesThePlayer()
    {
        var player = Player(Vector3.Zero);
        Seconds(0.1f);
        player.CommandDie(new Vector3(0, 0, 1));
        Assert.True(Gm.IsDieState);
        Assert.False(player.enabled);
        Assert.True(player.mRagdoll!.activeSelf);
        Assert.Single(Gm.DropedGunEntities);
        var pelvis = player.GetComponentsInChildren<Transform>(true).First(t => t.name == RagdollBuilder.Pelvis);
        // The blow points along +Z, so the ragdoll's pelvis must start off fast in that direction
        // in the same call, before any frame runs.
        Assert.True(pelvis.GetComponent<Rigidbody>()!.velocity.Z > 40f);

        // The body stays visible at 1.4 s and is gone by 1.6 s; in between it must also have been
        // held up by the floor.
        Seconds(1.4f);
        Assert.True(player.gameObject.activeSelf);
        Assert.True(pelvis.position.Y > -0.3f, "the body sank through the floor");
        Seconds(0.2f);
        Assert.False(player.gameObject.activeSelf);
    }

    [Fact]
    public void TouchingAnEnemy_Kills()
    {
        var player = Player(Vector3.Zero);
        // This enemy carries no gun, so the death can only come from contact and not from a
        // bullet.
        Enemy(new Vector3(0, 0, 1.2f));
        Seconds(1f);
        Assert.True(Gm.IsDieState);
    }
}
