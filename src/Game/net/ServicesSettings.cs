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
    public const string DefaultBaseUrl = "http://127.0.0.1:5080";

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
}
