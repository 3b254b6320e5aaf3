using Slowfire.Engine;

namespace Slowfire.Net;

/// <summary>
/// Where the publisher's services live: one base address (the "services.baseUrl" setting, overridden by
/// <c>--services</c>) below which sit the remote configuration, the cross-promotion API and the
/// geolocation answer. The default names no outside host.
/// </summary>
public static class ServicesSettings
{
    public const string BaseUrlKey = "services.baseUrl";
    public const string CrossPromoApiKeyKey = "crossPromo.apiKey";
    public const string RemoteParamsTimeoutKey = "services.remoteParamsTimeout";
    public const string RemoteParamsMaxBytesKey = "services.remoteParamsMaxBytes";
    public const string CrossPromoAnswerMaxBytesKey = "crossPromo.answerMaxBytes";
    public const string CrossPromoVideoMaxBytesKey = "crossPromo.videoMaxBytes";
    public const string DefaultBaseUrl = "http://127.0.0.1:5080";

    private const int DocumentMaxBytes = 2 << 20;

    /// <summary>The base address without a closing slash; an unusable setting falls back to the default.</summary>
    public static string BaseUrl
    {
        get
        {
            string url = AppSettings.GetString(BaseUrlKey, DefaultBaseUrl).TrimEnd('/');
            if (WebAddress.IsHttp(url)) return url;
            Log.Error($"Setting \"{BaseUrlKey}\" is not an http or https address; using {DefaultBaseUrl}");
            return DefaultBaseUrl;
        }
    }

    /// <summary>The cross-promotion API, ending in "/".</summary>
    public static string CrossPromoUrl => BaseUrl + "/api/sdk/v3/";

    /// <summary>The remote-configuration folder, ending in "/".</summary>
    public static string RemoteConfigurationUrl => BaseUrl + "/RemoteConfiguration/";

    /// <summary>The IP-geolocation answer.</summary>
    public static string GeolocationUrl => BaseUrl + "/json/";

    /// <summary>The cross-promotion API key handed to the client's Setup.</summary>
    public static string CrossPromoApiKey => AppSettings.GetString(CrossPromoApiKeyKey, "");

    /// <summary>Seconds the remote-parameter download may take before it fails and is retried.</summary>
    public static int RemoteParamsTimeout => PositiveWhole(RemoteParamsTimeoutKey, 20);

    /// <summary>Largest remote-parameter document taken, in bytes.</summary>
    public static int RemoteParamsMaxBytes => PositiveWhole(RemoteParamsMaxBytesKey, DocumentMaxBytes);

    /// <summary>Largest cross-promotion answer taken, in bytes.</summary>
    public static int CrossPromoAnswerMaxBytes => PositiveWhole(CrossPromoAnswerMaxBytesKey, DocumentMaxBytes);

    /// <summary>Largest cross-promotion video downloaded, in bytes.</summary>
    public static int CrossPromoVideoMaxBytes => PositiveWhole(CrossPromoVideoMaxBytesKey, 64 << 20);

    /// <summary>A limit or timeout: an unset key gives the default, an unusable value the default and an error line.</summary>
    private static int PositiveWhole(string key, int defaultValue)
    {
        if (!AppSettings.HasKey(key)) return defaultValue;
        int value = AppSettings.GetInt(key, 0);
        if (value > 0) return value;
        Log.Error($"Setting \"{key}\" is not a positive whole number; using {defaultValue}");
        return defaultValue;
    }
}
