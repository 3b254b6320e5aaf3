/*
 * Checks the delayed move of a released gun to the pick-up layer: every call to ToPickUpLayerLater
 * must switch the layer about a second later and run its own callback, even when two calls
 * overlap.
 */
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

public sealed class GunEntityTests : EntityTest
{
    [Fact]
    public void LetGoAgainAndAgain_ReachesThePickUpLayerASecondAfterEachDrop_AndRunsEachDropsCallback()
    {
        var gun = GunEntity.Create(Level, Slowfire.Config.GunTemplate.Tem("Gun004")!)!;
        int gunLayer = LayerMask.NameToLayer("Gun"), dropLayer = LayerMask.NameToLayer("DropItem");
        var ran = new List<string>();

        gun.ToPickUpLayerLater(() => ran.Add("first"));
        Seconds(1.1f);
        Assert.Equal(dropLayer, gun.gameObject.layer);
        Assert.Equal(["first"], ran);

        // taken back and let go twice, the second time while the first drop's second still runs
        gun.gameObject.layer = gunLayer;
        gun.ToPickUpLayerLater(() => ran.Add("second"));
        Seconds(0.5f);
        gun.ToPickUpLayerLater(() => ran.Add("third"));
        // Now 0.9 s after the second call and 0.4 s after the third, so neither is due.
        Seconds(0.4f);
        Assert.Equal(gunLayer, gun.gameObject.layer);
        Seconds(0.2f);
        Assert.Equal(dropLayer, gun.gameObject.layer);
        Assert.Equal(["first", "second"], ran);
        // Reset by hand, so the last check passes only if the third call makes its own switch, 1.1
        // s after it was issued.
        gun.gameObject.layer = gunLayer;
        Seconds(0.5f);
        Assert.Equal(dropLayer, gun.gameObject.layer);
        Assert.Equal(["first", "second", "third"], ran);
    }
}
