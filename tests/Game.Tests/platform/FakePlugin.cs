/*
 * Registers fake Java classes with the native bridge, so that the Android facade can run without a
 * device. The constructor declares each static method through one of two helpers: Void only
 * records the call, Answer records it and then returns a value. Calls to both classes land in the
 * one Calls list, which therefore shows their order across classes. A FakePlugin has to exist
 * before the facade is created, because creation already calls into the bridge.
 */
using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.Game.Tests.Platform;

/// <summary>
/// A stand-in for the native plug-in: both Java classes with every method the device bridge calls, each call
/// recorded as "Class.Method(arg, …)" with its arguments, answers settable per method.
/// </summary>
internal sealed class FakePlugin
{
    /// <summary>
    /// Holds the bare method name without its class, in call order; tests clear it to leave out
    /// calls made during set-up.
    /// </summary>
    public readonly List<(string Method, object?[] Args)> Calls = new();
    /// <summary>
    /// The answers are read when a call arrives, not at registration, so a test can change them at
    /// any time.
    /// </summary>
    public bool InterstitialAvailable = true;
    public bool IncentivizedAvailable = true;
    public bool LeaderboardSupported = true;
    public string? ChannelAnswer = "android_googleplay";
    public string? AvidlyConfigAnswer = "";

    private static readonly JavaType[] None = [];
    private static readonly JavaType[] Str = [JavaType.String];

    public FakePlugin()
    {
        var u = new NativeClassDefinition(KdApplicationAndroidImp.UBridgeClass);
        Void(u, "ShowBanner", JavaType.Boolean, JavaType.String);
        Void(u, "HideBanner");
        Void(u, "ShowInterstitialAdForTag", JavaType.String);
        Void(u, "ShowIncentivizedAdForTag", JavaType.String);
        // Passed as a lambda so that the field's present value is returned; passing the value
        // itself would freeze it at true.
        Answer(u, "IsInterstitialAdAvailableForTag", JavaType.Boolean, Str, () => InterstitialAvailable);
        Answer(u, "IsIncentivizedAdAvailableForTag", JavaType.Boolean, Str, () => IncentivizedAvailable);
        Void(u, "SendEmail", JavaType.String, JavaType.String, JavaType.String);
        Void(u, "QuitApp");
        Void(u, "RateByUrl");
        Void(u, "TapticImpactLight");
        Void(u, "TapticImpactMedium");
        Void(u, "TapticImpactHeavy");
        Void(u, "Share", JavaType.String);
        Void(u, "AnalyticsCustomSingleParam", JavaType.String, JavaType.String);
        Void(u, "AnalyticsCustom", JavaType.String, JavaType.String);
        Answer(u, "IsLeaderboardSupported", JavaType.Boolean, None, () => LeaderboardSupported);
        Void(u, "ReportScoreToLeaderboard", JavaType.Long, JavaType.String);
        Void(u, "ShowLeaderboard");
        Answer(u, "GetChannel", JavaType.String, None, () => ChannelAnswer);
        Answer(u, "GetUDID", JavaType.String, None, () => "device-42");
        Void(u, "Login");
        NativeBridge.Register(u);

        var a = new NativeClassDefinition(KdApplicationAndroidImp.AppActivityClass);
        // The parameter types are part of the declaration and stand in the order in which the
        // facade passes its arguments.
        Void(a, "InitAvidlyAdConfigWithGameAccountId", JavaType.String, JavaType.Boolean, JavaType.Int, JavaType.String, JavaType.String, JavaType.Int);
        Answer(a, "GetAvidlyAdConfigWithPlacementID", JavaType.String, Str, () => AvidlyConfigAnswer);
        NativeBridge.Register(a);
    }

    public IEnumerable<string> Names => Calls.Select(c => c.Method);

    public int Count(string method) => Calls.Count(c => c.Method == method);

    /// <summary>
    /// Throws when the method was never called, so a missing call fails the test instead of
    /// comparing with nothing.
    /// </summary>
    public object?[] Last(string method) => Calls.Last(c => c.Method == method).Args;

    private void Void(NativeClassDefinition d, string name, params JavaType[] ps) =>
        d.Static(name, ps, args => Calls.Add((name, args)));

    /// <summary>
    /// The call is recorded before the answer is worked out, so it is listed whatever the answer
    /// turns out to be.
    /// </summary>
    private void Answer(NativeClassDefinition d, string name, JavaType returns, JavaType[] ps, Func<object?> answer) =>
        d.Static(name, returns, ps, args => { Calls.Add((name, args)); return answer(); });
}
