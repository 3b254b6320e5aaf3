using Slowfire.Config;

namespace Slowfire.Retention;

/// <summary>Offline earnings from the stored moment "ProduceTime": 0.2 coins a minute up to a configured cap.</summary>
public class OfflineHelper : Helpers
{
    private const string IsFirstOpenedKey = "OfflineIsFirstOpened";
    private const string SavedOfflineTimeKey = "SavedOfflineTimeState";
    private const string ProduceTimeKey = "ProduceTime";

    public static bool GetIsFirstOpened() => RetentionStore.GetFlag(IsFirstOpenedKey);

    public static void SetIsFirstOpened() => RetentionStore.SetFlag(IsFirstOpenedKey, true);

    public static bool HaveOffline() => VoHelper.GetOneTimeInt(ProduceTimeKey) >= 0;

    /// <summary>Coins earned since "ProduceTime", capped by "OffLineCoinMax", rounded down to a multiple of 10.</summary>
    public static int GetOfflineCoin()
    {
        int elapsed = VoHelper.GetOneTimeInt(ProduceTimeKey);
        float coins = elapsed * 0.2f / 60f;
        float cap = GlobalTemplate.Tem("OffLineCoinMax")!.value;
        if (coins >= cap) coins = cap;
        return (int)MathF.Floor(coins / 10f) * 10;
    }

    public static bool GetIsSaveOfflineTime() => RetentionStore.GetFlag(SavedOfflineTimeKey);

    public static void SetIsSaveOfflineTime(bool val) => RetentionStore.SetFlag(SavedOfflineTimeKey, val);
}
