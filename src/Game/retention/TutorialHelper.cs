namespace Slowfire.Retention;

/// <summary>Whether the first-play tip has been shown.</summary>
public class TutorialHelper : Helpers
{
    private const string ShowTipKey = "ShowTipState";

    public static bool GetIsShowTip() => RetentionStore.GetFlag(ShowTipKey);

    public static void SetIsShowTip() => RetentionStore.SetFlag(ShowTipKey, true);
}
