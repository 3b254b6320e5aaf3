/*
 * Runs gun pick-up in the loaded game scene, where an offered gun also brings up a tip on screen.
 * One test kills an enemy, lays its gun near the player and taps the tip to swap; the other moves
 * a gun across the offer distance and watches the tip come and go.
 */
using System.Numerics;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.UI;

namespace Slowfire.Game.Tests.gameplay;

/// <summary>Swapping guns in the real game scene through the pick-up tip.</summary>
public sealed class PlayerPickupTests : SceneTest
{
    [Fact]
    public void TipOverADroppedGun_SwapsIt_AndTheOldGunIsOfferedBack()
    {
        Open(level: 3);
        Tap(Centre); // the first touch starts the run
        var player = Gm.mPlayer!;
        var pistol = player.mGun!;
        var victim = Gm.EnemyEntities[0];
        var shotgun = victim.mGun!;
        victim.CommandDie(Vector3.UnitZ);
        // The dead enemy's gun is laid about 1.53 units from the player, inside the two-unit offer
        // range; the frames that follow let the player find it.
        shotgun.transform.position = player.transform.position + new Vector3(1.5f, 0.3f, 0);
        Seconds(0.2f);

        Assert.Same(shotgun, player.mNearestGun);
        var tip = player.mGunTip!;
        Assert.Same(Scene.ccScreenAdapterNodeTransform, tip.transform.parent);
        Assert.False(string.IsNullOrEmpty(tip.GetComponentInChildren<Text>(true)!.text));
        Assert.NotNull(shotgun.GetComponent<Highlighter>());

        TapOn(tip.transform);
        Assert.Same(shotgun, player.mGun);
        Assert.Contains("4005", Sounds);
        // The local still refers to the tip after the swap, so the test asks the engine whether
        // the object is alive instead of comparing with null.
        Assert.False(EngineObject.IsAlive(tip));
        Assert.Null(shotgun.GetComponent<Highlighter>());
        Assert.Contains(pistol, Gm.DropedGunEntities);
        Assert.DoesNotContain(shotgun, Gm.DropedGunEntities);

        // time stands nearly still while the finger is up; the gun still glides into the hand on real time
        Seconds(0.5f);
        Assert.True(Vector3.Distance(shotgun.transform.position, player.mGunPos!.transform.position) < 0.1f);
        Assert.Equal(Vector3.One, shotgun.transform.localScale);
    }

    [Fact]
    public void TheTip_ComesWithTheOfferAtTwoUnits_AndGoesAtTwoPointOne()
    {
        var scene = Open(level: 3);
        var player = Gm.mPlayer!;
        var rifle = GunEntity.Create(scene.mLevel!.transform, Slowfire.Config.GunTemplate.Tem("Gun004")!)!;
        // The player looks for offers in this list, so a gun created by hand has to be entered.
        Gm.DropedGunEntities.Add(rifle);
        player.transform.position = Vector3.Zero;
        rifle.transform.position = new Vector3(2f, 0, 0);
        player.CheckNearestDropGun();
        var tip = player.mGunTip;
        Assert.True(EngineObject.IsAlive(tip));

        rifle.transform.position = new Vector3(2.1f, 0, 0);
        player.CheckNearestDropGun();
        // The tip is checked only after a frame has passed, which gives its removal time to take
        // effect.
        GameLoop.Step(Dt);
        Assert.False(EngineObject.IsAlive(tip));
        Assert.Null(player.mGunTip);
    }
}
