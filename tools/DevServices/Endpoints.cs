namespace Slowfire.DevServices;

/// <summary>Names of the served endpoints, as used for faults.</summary>
public static class Endpoints
{
    public const string Config = "config";
    public const string Geo = "geo";
    public const string AppLaunch = "appLaunch";
    public const string AdList = "adList";
    public const string Click = "click";
    public const string Display = "display";
    public const string Media = "media";

    public static readonly IReadOnlySet<string> All =
        new HashSet<string>(StringComparer.Ordinal) { Config, Geo, AppLaunch, AdList, Click, Display, Media };

    /// <summary>The cross-promotion API's path prefix.</summary>
    public const string ApiPrefix = "/api/sdk/v3/";
}
