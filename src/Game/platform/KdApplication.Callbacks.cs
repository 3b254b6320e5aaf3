using Slowfire.Engine;

namespace Slowfire.Platform;

// Entry points of the native plug-in, called by name on "__kdapplication__" through the bridge's callback
// channel. Each writes its log line first, then sets the flags and volume and raises the event.
public abstract partial class KdApplication
{
    private void callback_bannerWasShowed()
    {
        Log.Info("NAV-callback_bannerWasShowed");
        onBannerWasShowed?.Invoke();
    }

    private void callback_bannerWasClicked()
    {
        Log.Info("NAV-callback_bannerWasClicked");
        onBannerWasClicked?.Invoke();
    }

    private void callback_didCompleteAdWithTag()
    {
        Log.Info("NAV-callback_didCompleteAdWithTag");
        HasGettedADRewards = true;
        onDidCompleteAdRewards?.Invoke();
    }

    private void callback_didFailToCompleteAdWithTag()
    {
        Log.Info("NAV-callback_didFailToCompleteAdWithTag");
        HasGettedADRewards = false;
        onDidCompleteAdRewardsFailed?.Invoke();
    }

    private void callback_didShowAdWithTag()
    {
        Log.Info("NAV-callback_didShowAdWithTag");
        HasGettedADRewards = false;
        SetGlobalVolume(0f);
        onDidShowAd?.Invoke();
    }

    private void callback_didHideAdWithTag()
    {
        Log.Info("NAV-callback_didHideAdWithTag");
        SetGlobalVolume(1f);
        onDidHideAd?.Invoke();
    }

    private void callback_didClickAdWithTag()
    {
        Log.Info("NAV-callback_didClickAdWithTag");
        onADWasClicked?.Invoke();
    }

    private void callback_completeFacebookLogin(string userId)
    {
        Log.Info("NAV-callback_completeFacebookLogin");
        onFacebookLogin?.Invoke(true, userId);
    }

    private void callback_failedFacebookLogin()
    {
        Log.Info("NAV-callback_failedFacebookLogin");
        onFacebookLogin?.Invoke(false, "");
    }

    /// <summary>The game's global audio volume, muted while a full-screen advertisement is open.</summary>
    private static void SetGlobalVolume(float volume) => AudioListener.volume = volume;
}
