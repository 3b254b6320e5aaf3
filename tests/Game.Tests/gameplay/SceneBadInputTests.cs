using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.gameplay;

public sealed class SceneBadInputTests : SceneTest
{
    private const string F = "%^%";

    public override void Dispose()
    {
        ConfigManager.Reset(); // the shipped level table again for the tests after this one
        base.Dispose();
    }

    /// <summary>Replaces the level table with one row made of the given columns.</summary>
    private static void LevelRow(string levelName, string player, string types, string xs, string ys, string zs, string yaws)
    {
        _ = LevelInfoTemplate.Tem("Lv0001"); // the shipped tables load first, so this one replaces the level table
        LevelInfoTemplate.SetSerializeCsv(string.Join(F, "Lv0001", levelName, player, types, xs, ys, zs, yaws));
    }

    [Theory]
    [InlineData("Level03", "0_0_0", "1_1", "-2", "0_0", "13_15", "171_-172", "EnemyPosX")]
    [InlineData("Level03", "0_0_0", "1_1", "-2_2", "0_0", "13_1x5", "171_-172", "EnemyPosZ")]
    [InlineData("Level03", "0_0_0", "1_one", "-2_2", "0_0", "13_15", "171_-172", "EnemyTypes")]
    [InlineData("Level03", "0_0_0", "1_9", "-2_2", "0_0", "13_15", "171_-172", "Gun009")]
    [InlineData("NoSuchLevel", "0_0_0", "1", "0", "0", "13", "180", "Entities/Levels/NoSuchLevel")]
    [InlineData("Level01", "0_0", "1", "0", "0", "13", "180", "PlayerPos")]
    public void ABrokenLevelRow_IsOneErrorLine_AndTheLevelDoesNotStart(string level, string player, string types, string xs, string ys, string zs, string yaws, string named)
    {
        LevelRow(level, player, types, xs, ys, zs, yaws);
        AssertRefused(named);
    }

    [Fact]
    public void AnEnemyGunWhoseTemplateIsMissing_KeepsTheLevelFromStarting()
    {
        LevelRow("Level03", "0_0_0", "1_2", "-2_2", "0_0", "13_15", "171_-172");
        GunTemplate.SetSerializeCsv("Gun001%^%1%^%Pistol%^%fire_pistol%^%2001%-%Gun002%^%1%^%NoSuchGun%^%fire_revolver%^%2002");
        // the loader and the instantiation each name the missing template
        AssertRefused("Entities/weapon/NoSuchGun", lines: 2);
    }

    /// <summary>Opens the scene on the broken tables: error lines naming <paramref name="named"/>, no level, and a frame loop that goes on quietly.</summary>
    private void AssertRefused(string named, int lines = 1)
    {
        using var log = Log.BeginCapture();
        var scene = Open();
        var errors = log.Messages(LogLevel.Error);
        Assert.Equal(lines, errors.Count);
        Assert.All(errors, e => Assert.Contains(named, e));
        Assert.False(scene.HasLevel);
        Assert.Empty(Gm.EnemyEntities);
        Assert.Null(Gm.mPlayer);
        // the touch layer and the keys do nothing, and no frame throws
        Tap(Centre);
        scene.SteerWithKeys(System.Numerics.Vector2.UnitX);
        scene.OnPauseKey();
        Seconds(1f);
        Assert.True(scene.mIsHome);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(lines, log.Messages(LogLevel.Error).Count);
    }

    [Fact]
    public void AGameSceneWithoutItsNodes_NamesThemInOneErrorLine_AndStaysInert()
    {
        using var log = Log.BeginCapture();
        var scene = new GameObject(GameScene.SceneName).AddComponent<GameScene>();
        Seconds(0.5f);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("\"TouchLayer\"", error);
        Assert.Contains("\"MoveArrow\"", error);
        Assert.False(scene.IsReady);
        scene.SteerWithKeys(System.Numerics.Vector2.UnitY);
        scene.OnPauseKey();
        Seconds(0.5f);
        Assert.Single(log.Messages(LogLevel.Error));
    }
}
