using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.Gameplay;

// Building a level from its row: the level object, a fresh bullet layer, the player and the enemies.
public partial class GameScene
{
    public const string ExitMarkerName = "TransferNode";

    [NotCloned] private LevelLayout? mLayout;

    /// <summary>True while a level is built and can be played.</summary>
    public bool HasLevel => IsAlive(mLevel) && IsAlive(mPlayer);

    /// <summary>Builds the current level from scratch; a level whose row or templates are broken does not start.</summary>
    private void ReloadGame(bool needStartTimer)
    {
        var gm = GameManager.getInstance();
        ccMoveArrow!.SetActive(false);
        // the player goes with the level, but its pick-up tip hangs on the canvas
        if (IsAlive(mPlayer)) mPlayer!.ClearDropTip();
        if (IsAlive(mLevel))
        {
            Destroy(mLevel!);
            // the old level dies whole at the end of this frame: its space is handed back then, not level after level later
            GameLoop.CollectAfterDestroys();
        }
        mLevel = null;
        mPlayer = null;
        mLevelTemplate = gm.GetCurrentLevelTemplate();
        mLayout = LevelLayout.Read(mLevelTemplate);
        mLevel = mLayout?.Instantiate(ccMapRootTransform!);
        AddBulletLayer();
        Sound2DKey2AudioProxy.Prepare();
        gm.EnemyEntities.Clear();
        gm.DropedGunEntities.Clear();
        if (IsAlive(mLevel) && !(AddPlayerEntity() && AddEnemies()))
        {
            // a half-built level must not be played
            Destroy(mLevel!);
            mLevel = null;
            mPlayer = null;
            gm.mPlayer = null;
            gm.EnemyEntities.Clear();
        }
        StockLevel();
        var follow = ccMainCamera_FollowCamera;
        if (follow != null) follow.TransferTransform = ExitMarker(directOnly: false);
        mSavedTimeScale = 1f;
        gm.ResetGameData();
        Timer.ResetLevelTime();
        if (needStartTimer && HasLevel) Timer.StartTimer();
        UpdateCoinLabel();
        UpdateLevelLabel();
        var bar = ccProgressBar_Image!;
        Tween.Kill(bar);
        bar.fillAmount = 0f;
    }

    /// <summary>The level's exit marker: its direct child, or the first one anywhere below it (found even when hidden).</summary>
    private Transform? ExitMarker(bool directOnly)
    {
        if (!IsAlive(mLevel)) return null;
        var found = directOnly
            ? KdUtils.FindGameObjectByName(mLevel, ExitMarkerName)
            : KdUtils.FindGameObjectByNameInAllChildren(mLevel, ExitMarkerName);
        return found?.transform;
    }

    /// <summary>Replaces the bullet layer, which removes every bullet in flight.</summary>
    private void AddBulletLayer()
    {
        var gm = GameManager.getInstance();
        if (IsAlive(gm.mBulletLayer)) Destroy(gm.mBulletLayer!);
        gm.mBulletLayer = KdUtils.CreateGameObject("BulletLayer", ccMapRootTransform!);
    }

    // targets the interface tweens at once besides the characters and guns
    private const int UiTweenTargets = 16;

    /// <summary>
    /// Stocks what the level as it now stands will use in play: the bullet layer for its shooters, the physics tables
    /// for its bodies, room for every gun to be dropped and the progress bar's glide.
    /// </summary>
    private void StockLevel()
    {
        if (!HasLevel) return;
        var gm = GameManager.getInstance();
        BulletEntiy.StockPool(mPlayer!, gm.EnemyEntities);
        Physics.ReserveTables();
        gm.DropedGunEntities.EnsureCapacity(gm.EnemyEntities.Count + 1);
        // each character's turns and fall, its dropped gun, and the interface's own
        Tween.ReserveTargets(3 * (gm.EnemyEntities.Count + 1) + UiTweenTargets);
        PrepareProgressGlide();
    }

    /// <summary>A fresh player at the level's start holding gun row 1; false when it cannot be made.</summary>
    private bool AddPlayerEntity()
    {
        var gm = GameManager.getInstance();
        if (IsAlive(mPlayer))
        {
            mPlayer!.ClearDropTip();
            Destroy(mPlayer.gameObject);
        }
        mPlayer = null;
        if (!IsAlive(mLevel) || mLayout is null) return false;
        mPlayer = mLayout.PlacePlayer(mLevel!.transform);
        if (mPlayer is null) return false;
        var follow = ccMainCamera_FollowCamera;
        if (follow != null) follow.PlayerTransform = mPlayer.transform;
        gm.mPlayer = mPlayer;
        return true;
    }

    /// <summary>The row's enemies in list order, each with its gun; false when one cannot be made.</summary>
    private bool AddEnemies()
    {
        var gm = GameManager.getInstance();
        foreach (var spot in mLayout!.Enemies)
        {
            var enemy = LevelLayout.PlaceEnemy(mLevel!.transform, spot);
            if (enemy is null) return false;
            gm.EnemyEntities.Add(enemy);
        }
        return true;
    }
}
