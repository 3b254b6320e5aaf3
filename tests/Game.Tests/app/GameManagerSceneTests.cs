/*
 * Runs GameManager's coin burst and drop tip inside the opened game scene, where the cameras,
 * canvases and HUD objects they need exist. Two coordinate paths matter: world points are
 * projected by Camera.main and canvas objects by the scene's canvas camera, and the tip tests
 * compare both in screen pixels. Each test calls Open before it uses Gm.
 */
using System.Numerics;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Game.Tests.gameplay;
using Slowfire.Gameplay;
using Slowfire.Util;

namespace Slowfire.Game.Tests.App;

/// <summary>GameManager's helpers that work on the shipped game scene.</summary>
public sealed class GameManagerSceneTests : SceneTest
{
    [Fact]
    public void FlyCoin_ShowsThePurse_AndSendsCoinsIntoTheIcon_ForThreeSeconds()
    {
        var scene = Open();
        // The lifetime below is measured with Seconds, so the time scale is fixed at 1 first.
        Time.timeScale = 1f;
        Gm.AddCoinCount(300, "test");
        var parent = scene.ccPopLayer1Transform!;

        Gm.FlyCoin(parent);

        Assert.Equal("300", scene.ccCoinLabel_Text!.text);
        Assert.Contains("4007", Sounds);
        // FlyCoin's effect is picked up as the last child of the parent, so this has to run before
        // anything else is added there.
        var effect = parent.GetChild(parent.childCount - 1).gameObject;
        Assert.Equal(Vector3.Zero, effect.transform.localPosition);
        Assert.Same(scene.ccCoinIconTransform, effect.GetComponent<ParticleSystemTarget>()!.Target);
        var coins = effect.GetComponent<ParticleSystem>()!;
        Assert.True(coins.isPlaying);
        Assert.True(coins.IsOnCanvas);
        Assert.Equal("coin", effect.GetComponent<ParticleSystemRenderer>()!.sprite?.name);

        // Coins burst out around the reward box at coin size, in canvas units, and end on the HUD icon.
        var icon = effect.transform.InverseTransformPoint(scene.ccCoinIconTransform!.position);
        var buf = new Particle[coins.main.maxParticles];
        // Converts a particle's size to the effect's local units, which are canvas units. With a
        // SizeScale of 0.5 and a lossy scale of 0.01, for example, the factor is 50, and a
        // particle of size 1 measures 50, inside the range of 20 to 80.
        float canvasPerUnit = coins.SizeScale / effect.transform.lossyScale.X;
        Seconds(0.2f);
        int n = coins.GetParticles(buf);
        Assert.True(n > 0);
        for (int i = 0; i < n; i++)
        {
            var local = effect.transform.InverseTransformPoint(coins.WorldPosition(buf[i]));
            Assert.InRange(local.Length(), 0f, 400f);
            Assert.InRange(buf[i].GetCurrentSize(coins) * canvasPerUnit, 20f, 80f);
        }
        // At 1.2 s the particles still alive must have gathered within 24 canvas units of the
        // icon.
        Seconds(1f);
        n = coins.GetParticles(buf);
        for (int i = 0; i < n; i++)
            Assert.InRange(Vector3.Distance(icon, effect.transform.InverseTransformPoint(coins.WorldPosition(buf[i]))), 0f, 24f);
        // The two steps bracket the lifetime: at 0.2 + 1 + 1.7 = 2.9 s the effect still exists,
        // and at 3.1 s it is gone.
        Seconds(1.7f);
        Assert.True(EngineObject.IsAlive(effect));
        Seconds(0.2f);
        Assert.False(EngineObject.IsAlive(effect));
    }

    [Fact]
    public void DropTip_ShowsOverTheWorldPoint_FollowsIt_AndRunsItsCallbackOnTap()
    {
        var scene = Open();
        var world = scene.mPlayer!.transform.position + new Vector3(1f, 0f, 2f);
        int clicks = 0;

        var tip = Gm.DropTipOn(world, () => clicks++)!;

        Assert.Same(scene.ccScreenAdapterNodeTransform, tip.transform.parent);
        Assert.Equal(StringTemplate.Tem("@2004")!.text, KdUtils.FindComponent<Text>(tip, "Label")!.text);
        AssertOver(tip, world);

        // Vector3 is a value type, so the tip cannot see this change; it moves when DropTipUpdate
        // is given the new point.
        world += new Vector3(-2f, 0f, 1f);
        Gm.DropTipUpdate(tip, world);
        AssertOver(tip, world);
        // The tip has to stay in the canvas plane, whatever depth the projected point had.
        Assert.Equal(0f, tip.transform.localPosition.Z);

        TapOn(tip.transform);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DropTip_OverAGunAtThePlayersFeet_SitsAboveThePlayer_CentredOnTheGun()
    {
        var scene = Open();
        var player = scene.mPlayer!.transform.position;
        var body = scene.mPlayer.GetComponent<CapsuleCollider>()!;
        var main = Camera.main!;

        // The gun point equals the player's position, the case in which a tip centred on the gun
        // would cover the player.
        var tip = (RectTransform)Gm.DropTipOn(player, () => { })!.transform;

        var canvasCamera = scene.ccCanvasCamera_Camera!;
        var r = tip.rect;
        // The rectangle's corners go from local to world space and then through the canvas camera,
        // which gives the tip's lower left and upper right in pixels.
        var low = canvasCamera.WorldToScreenPoint(tip.TransformPoint(new Vector3(r.xMin, r.yMin, 0f)));
        var high = canvasCamera.WorldToScreenPoint(tip.TransformPoint(new Vector3(r.xMax, r.yMax, 0f)));
        var gun = main.WorldToScreenPoint(player);
        // The top of the capsule stands for the head: a centre at 0.9 with a height of 1.8 would
        // give 1.8 above the player's position.
        var head = main.WorldToScreenPoint(player + new Vector3(0f, body.center.Y + body.height / 2f, 0f));
        // The tip's lower edge may sit from head level up to one tip height above it. Sideways,
        // its middle may be one pixel off the gun.
        Assert.InRange(low.Y, head.Y, head.Y + (high.Y - low.Y));
        Assert.Equal(gun.X, (low.X + high.X) / 2f, 1f);
    }

    /// <summary>The tip lands on the screen pixel where the world camera shows the point.</summary>
    private void AssertOver(GameObject tip, Vector3 world)
    {
        var expected = Camera.main!.WorldToScreenPoint(world);
        var actual = Scene.ccCanvasCamera_Camera!.WorldToScreenPoint(tip.transform.position);
        // Z is left out because the two cameras measure depth from different places; X and Y must
        // agree within one pixel.
        Assert.InRange(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y)), 0f, 1f);
    }
}
