using System.Globalization;
using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Desktop.Autoplay;

/// <summary>How one level went: the figures of its line in the run's report.</summary>
public sealed record LevelResult(int Level, bool Won, int Attempts, double GameSeconds, double RealSeconds, int Kills, int Continues)
{
    public const string Prefix = "autoplay level ";

    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}{Level}: {(Won ? "won" : "lost")}, attempts {Attempts}, game time {GameSeconds:0.0} s, real time {RealSeconds:0.0} s, kills {Kills}, continues {Continues}");

    /// <summary>Reads a line written by <see cref="Line"/>; null for any other text.</summary>
    public static LevelResult? Parse(string line)
    {
        int at = line.IndexOf(Prefix, StringComparison.Ordinal);
        if (at < 0) return null;
        var parts = line[(at + Prefix.Length)..].Split([": ", ", "], StringSplitOptions.None);
        if (parts.Length != 7) return null;
        try
        {
            static string Value(string part, string name) =>
                part.StartsWith(name + " ", StringComparison.Ordinal) ? part[(name.Length + 1)..].Replace(" s", "", StringComparison.Ordinal) : throw new FormatException(part);
            var inv = CultureInfo.InvariantCulture;
            return new LevelResult(int.Parse(parts[0], inv), parts[1] == "won",
                int.Parse(Value(parts[2], "attempts"), inv), double.Parse(Value(parts[3], "game time"), inv),
                double.Parse(Value(parts[4], "real time"), inv), int.Parse(Value(parts[5], "kills"), inv),
                int.Parse(Value(parts[6], "continues"), inv));
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

/// <summary>
/// Watches the game state at the end of every frame and sums up each level: a level is won when the finish flag
/// rises; every death that is not followed by a continue starts another attempt; game time is the level timer
/// summed over the attempts; real time runs from the end of the level before.
/// </summary>
internal sealed class LevelReport
{
    private readonly List<LevelResult> mResults = new();
    private bool mWasDead, mWasFinished, mTimerCounted;
    private int mDeaths, mContinues, mKills, mLastKilled, mLastReborn;
    private double mGameTime;
    private float mLastLevelTime;
    private double mLevelStart, mLastEvent;

    public IReadOnlyList<LevelResult> Results => mResults;

    /// <summary>Levels won so far.</summary>
    public int Won { get; private set; }

    /// <summary>The attempt the current level is on, from 1.</summary>
    public int Attempt => 1 + mDeaths - mContinues;

    /// <summary>Real seconds since anything happened: a kill, a death, a continue or a level's end.</summary>
    public double QuietSeconds => Time.unscaledTimeAsDouble - mLastEvent;

    public event Action<LevelResult>? LevelEnded;

    /// <summary>Looks at the game after a frame.</summary>
    public void Observe()
    {
        var gm = GameManager.sInstance;
        if (gm is null || !EngineObject.IsAlive(gm.mGameScene)) return;
        float levelTime = GameTimeManager.getInstance().mLevelTime;
        if (levelTime < mLastLevelTime)
        {
            // a new attempt reset the timer; the one before counts unless a finished level took it already
            if (!mTimerCounted) mGameTime += mLastLevelTime;
            mTimerCounted = false;
        }
        mLastLevelTime = levelTime;

        double now = Time.unscaledTimeAsDouble;
        if (gm.mEnemyCountKilled != mLastKilled || gm.mRebornCount != mLastReborn || gm.IsDieState != mWasDead) mLastEvent = now;
        if (gm.mEnemyCountKilled > mLastKilled) mKills += gm.mEnemyCountKilled - mLastKilled;
        mLastKilled = gm.mEnemyCountKilled;
        if (gm.mRebornCount > mLastReborn) mContinues += gm.mRebornCount - mLastReborn;
        mLastReborn = gm.mRebornCount;

        if (gm.IsDieState && !mWasDead) mDeaths++;
        mWasDead = gm.IsDieState;

        if (gm.IsFinishState && !mWasFinished) End(gm.CurrentLevel - 1, won: true, levelTime, Attempt);
        mWasFinished = gm.IsFinishState;
    }

    /// <summary>Closes the current level as lost (the bot gave up on it).</summary>
    public LevelResult GiveUp()
    {
        var gm = GameManager.sInstance;
        // a death just seen ended an attempt; the next one has not begun
        return End(gm?.CurrentLevel ?? 0, won: false, mLastLevelTime, mWasDead ? Attempt - 1 : Attempt);
    }

    private LevelResult End(int level, bool won, float levelTime, int attempts)
    {
        double now = Time.unscaledTimeAsDouble;
        var r = new LevelResult(level, won, attempts, mGameTime + levelTime, now - mLevelStart, mKills, mContinues);
        mResults.Add(r);
        if (won) Won++;
        mDeaths = mContinues = mKills = 0;
        mGameTime = 0;
        mTimerCounted = true;
        mLevelStart = mLastEvent = now;
        LevelEnded?.Invoke(r);
        return r;
    }
}
