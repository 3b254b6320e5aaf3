/*
 * Checks the run state kept by GameManager: the level number and its mapping to table rows and
 * loops, the finish and die flags, the kill count and the coins. The constructor starts the
 * application shell, and the tests then work on the shared instance from getInstance. That
 * instance reads the stored level when it is created, and GameManager.Clear drops it so that the
 * next getInstance reads storage again. ResetGameData opens a new run by clearing both flags and
 * taking the enemy total.
 */
using Slowfire.App;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;

namespace Slowfire.Game.Tests.App;

public class GameManagerTests : ShellTest
{
    public GameManagerTests() => QuietApp();

    [Fact]
    public void FreshInstall_StartsAtLevelOne_FirstRow_FirstLoop_NoCoins()
    {
        var gm = GameManager.getInstance();

        Assert.Equal(1, gm.CurrentLevel);
        Assert.Equal("Lv0001", gm.GetCurrentLevelTemplate()!.key);
        Assert.Equal(1, gm.GetLoopCount());
        Assert.Equal(0, gm.GetCoinCount());
        Assert.False(gm.IsDieState || gm.IsFinishState);
    }

    /// <summary>
    /// The row is (level - 1) % max + 1 and the loop is (level - 1) / max + 1. Level 61 with 30
    /// rows gives row 1 in loop 3, and level 90 gives row 30 in loop 3. A fraction in the table
    /// value is dropped: 30.9 rounded up to 31 would put level 31 in row 31 instead of row 1.
    /// </summary>
    [Theory]
    [InlineData("30", 1, 1, 1)]
    [InlineData("30", 30, 30, 1)]
    [InlineData("30", 31, 1, 2)]
    [InlineData("30", 60, 30, 2)]
    [InlineData("30", 61, 1, 3)]
    [InlineData("30", 90, 30, 3)]
    [InlineData("30.9", 31, 1, 2)]
    [InlineData("30.9", 90, 30, 3)]
    [InlineData("7", 15, 1, 3)]
    public void LevelNumber_MapsToTableRowAndLoop(string maxLevel, int level, int row, int loop)
    {
        ConfigManager.Initialize();
        // The override follows Initialize so that it is the value in force when the level is
        // mapped.
        GlobalTemplate.SetSerializeCsv($"MaxLevel%^%{maxLevel}");
        var gm = GameManager.getInstance();
        gm.CurrentLevel = level;

        Assert.Equal(row, gm.GetFakeLevelIndex());
        Assert.Equal(loop, gm.GetLoopCount());
        Assert.Equal($"Lv{row:D4}", gm.GetCurrentLevelTemplate()!.key);
    }

    [Fact]
    public void MaxLevel_IsReadAtEveryCall()
    {
        var gm = GameManager.getInstance();
        gm.CurrentLevel = 31;
        Assert.Equal(1, gm.GetFakeLevelIndex());

        // The same instance at the same level now maps to (31 - 1) % 40 + 1 = 31, so the limit
        // must not be cached.
        GlobalTemplate.SetSerializeCsv("MaxLevel%^%40");
        Assert.Equal(31, gm.GetFakeLevelIndex());
    }

    [Fact]
    public void StoredLevel_IsReadAtCreation_AndEachAdvanceIsStored()
    {
        // The value has to be stored before Clear, because a manager that already exists keeps the
        // level it read at creation.
        Prefs.SetInt("LevelIndex", 7);
        GameManager.Clear();
        var gm = GameManager.getInstance();
        Assert.Equal(7, gm.CurrentLevel);

        gm.NextLevel();

        Assert.Equal(8, Prefs.GetInt("LevelIndex"));
        GameManager.Clear();
        Assert.Equal(8, GameManager.getInstance().CurrentLevel);
        Assert.NotSame(gm, GameManager.getInstance());
    }

    [Fact]
    public void FinishAndDie_ActOncePerRun_UntilTheNextReset()
    {
        var gm = GameManager.getInstance();

        // Three finishing calls in one run raise the level once, from 1 to 2. The finish flag does
        // not keep Die from taking effect afterwards, and after the reset Finish counts again,
        // from 2 to 3.
        gm.Finish();
        gm.Finish();
        gm.ShowFinishSide();
        Assert.Equal(2, gm.CurrentLevel);
        Assert.True(gm.IsFinishState);

        gm.Die();
        gm.Die();
        Assert.True(gm.IsDieState);

        gm.ResetGameData();
        Assert.False(gm.IsDieState || gm.IsFinishState);
        gm.Finish();
        Assert.Equal(3, gm.CurrentLevel);
    }

    [Fact]
    public void KillEnemy_CountsAgainstTheTotalTakenAtReset_AndTheKillReachingItFinishes()
    {
        var gm = GameManager.getInstance();
        for (int i = 0; i < 2; i++) gm.EnemyEntities.Add(new GameObject("enemy").AddComponent<EnemyEntity>());
        // The total is fixed here at two, so the enemy added afterwards does not raise the number
        // of kills needed.
        gm.ResetGameData();
        gm.EnemyEntities.Add(new GameObject("late enemy").AddComponent<EnemyEntity>());

        gm.KillEnemy();
        Assert.False(gm.IsFinishState);
        gm.IsDieState = true; // the player's death does not stop the count
        gm.KillEnemy();

        Assert.Equal(2, gm.mEnemyCountTotal);
        Assert.True(gm.IsFinishState);
        Assert.Equal(2, gm.CurrentLevel);
        // A kill beyond the total must not finish the level a second time.
        gm.KillEnemy();
        Assert.Equal(2, gm.CurrentLevel);
    }

    [Fact]
    public void Coins_AreStored_WithoutBounds()
    {
        var gm = GameManager.getInstance();
        gm.AddCoinCount(100, "finish");
        // 100 - 250 gives -150: the balance is not clamped at zero, neither in memory nor in
        // Prefs.
        gm.AddCoinCount(-250, "test");

        Assert.Equal(-150, gm.GetCoinCount());
        Assert.Equal(-150, Prefs.GetInt("CoinCount"));
    }
}
