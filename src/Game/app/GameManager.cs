using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.UI;

namespace Slowfire.App;

/// <summary>
/// The game's state for the whole process: the stored level number and its row in the level table, the coin
/// purse, the state of the current run shared by the scene, the entities and the screens, and the hand-over of
/// death and level completion to the game scene (once per run each). Scene helpers: GameManager.Scene.cs;
/// advertisement policy and analytics: policy/.
/// </summary>
public partial class GameManager
{
    private const string LevelIndexKey = "LevelIndex";
    private const string CoinCountKey = "CoinCount";
    private const string BestScoreKey = "BestScore";
    private const string MaxLevelKey = "MaxLevel";
    private const string NoLeaderboardTextKey = "@3002";
    private const string LevelKeyFormat = "Lv{0:D4}";

    /// <summary>Setting naming the platform leaderboard the level number is reported to.</summary>
    public const string LeaderboardIdSetting = "game.leaderboardId";

    private sealed class Statics { public GameManager? sInstance; }
    private static Statics S => GameRuntime.Slot<Statics>();

    public static GameManager? sInstance => S.sInstance;

    public GameScene? mGameScene;
    public bool IsGetWWWAdsInfo;
    public JsonData? mAdsJson;
    public string mLastRewardTag = "";
    public bool RemoteParamsIsRefresh;
    public bool CameraNeedMove;
    public int CurrentLevel = 1;
    public bool IsDieState;
    public bool IsFinishState;
    public float GC_AdsBtnShowTime;
    public GameObject? mBulletLayer;
    public PlayerEntity? mPlayer;
    public List<EnemyEntity> EnemyEntities = new();
    public List<GunEntity> DropedGunEntities = new();
    public int mEnemyCountTotal;
    public int mEnemyCountKilled;
    public int mRebornCount;

    private GameManager() { }

    public static GameManager getInstance()
    {
        var s = S;
        if (s.sInstance is null)
        {
            // stored before the set-up so anything it reaches finds this instance rather than building another
            var gm = new GameManager();
            s.sInstance = gm;
            gm.InitGameData();
            gm.RefreshRemoteJson();
        }
        return s.sInstance;
    }

    /// <summary>Forgets the instance; the next <see cref="getInstance"/> builds a fresh one.</summary>
    public static void Clear() => S.sInstance = null;

    private void InitGameData()
    {
        CurrentLevel = GetLevelIndex();
        IsDieState = false;
        IsFinishState = false;
    }

    /// <summary>Fresh run state once the scene has built a level; the enemy total is the list's size now.</summary>
    public void ResetGameData()
    {
        IsDieState = false;
        IsFinishState = false;
        mEnemyCountKilled = 0;
        mEnemyCountTotal = EnemyEntities.Count;
        mRebornCount = 0;
    }

    public GameScene? GetGameScene() => mGameScene;

    public void SetGameScene(GameScene gs) => mGameScene = gs;

    public PlayerEntity? GetPlayerEntity() => mPlayer;

    public void SetPlayerEntity(PlayerEntity pe) => mPlayer = pe;

    // ---- level progression ----

    public int GetLevelIndex() => Prefs.GetInt(LevelIndexKey, 1);

    public void NextLevel()
    {
        CurrentLevel += 1;
        Prefs.SetInt(LevelIndexKey, CurrentLevel);
        RefreshGameRankBoard_Level();
    }

    /// <summary>The level-table row for <see cref="CurrentLevel"/>: levels past the last row start the table again.</summary>
    public int GetFakeLevelIndex()
    {
        int max = MaxLevel();
        if (CurrentLevel <= max) return CurrentLevel;
        int r = CurrentLevel % max;
        return r != 0 ? r : max;
    }

    /// <summary>Which pass through the level table the current level belongs to, from 1.</summary>
    public int GetLoopCount() => (CurrentLevel - 1) / MaxLevel() + 1;

    public LevelInfoTemplate? GetCurrentLevelTemplate() =>
        LevelInfoTemplate.Tem(string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelKeyFormat, GetFakeLevelIndex()));

    /// <summary>The number of level rows, read afresh each time; a missing or non-positive row is a configuration fault.</summary>
    private static int MaxLevel()
    {
        var row = GlobalTemplate.Tem(MaxLevelKey)
            ?? throw new InvalidOperationException($"The global table has no \"{MaxLevelKey}\" row");
        int max = (int)row.value;
        if (max < 1) throw new InvalidOperationException($"\"{MaxLevelKey}\" must be at least 1, not {row.value}");
        return max;
    }

    // ---- run flow ----

    public void KillEnemy()
    {
        mEnemyCountKilled += 1;
        float ratio;
        if (mEnemyCountKilled < mEnemyCountTotal)
        {
            ratio = (float)mEnemyCountKilled / mEnemyCountTotal;
        }
        else
        {
            Finish();
            ratio = 1f;
        }
        LiveScene?.RefreshProgress(ratio);
    }

    public void Die()
    {
        if (IsDieState) return;
        IsDieState = true;
        LiveScene?.Die();
    }

    public void Finish()
    {
        if (IsFinishState) return;
        IsFinishState = true;
        NextLevel();
        LiveScene?.Finish();
    }

    /// <summary>Like <see cref="Finish"/>, but reveals the level's exit instead of the level-complete sequence.</summary>
    public void ShowFinishSide()
    {
        if (IsFinishState) return;
        IsFinishState = true;
        NextLevel();
        LiveScene?.ShowFinishSide();
    }

    // ---- coins and score ----

    public int GetCoinCount() => Prefs.GetInt(CoinCountKey, 0);

    public void SetCoinCount(int count) => Prefs.SetInt(CoinCountKey, count);

    public void AddCoinCount(int addtion, string source) => SetCoinCount(GetCoinCount() + addtion);

    public int GetHighestScore() => Prefs.GetInt(BestScoreKey, 0);

    public void SetHighestScore(int score) => Prefs.SetInt(BestScoreKey, score);

    public void AddHighestScore(int addtion) => SetHighestScore(GetHighestScore() + addtion);

    // ---- leaderboard ----

    /// <summary>Opens the leaderboard; where it cannot open (unsupported, not signed in) a toast says so, so the button never does nothing.</summary>
    public void ShowGameRankBoard()
    {
        if (!GameApplication.Instance.ShowLeaderboard()) Tips.ShowKey(NoLeaderboardTextKey);
    }

    public void RefreshGameRankBoard_Level() =>
        GameApplication.Instance.ReportScoreToLeaderboard(CurrentLevel, AppSettings.GetString(LeaderboardIdSetting, ""));
}
