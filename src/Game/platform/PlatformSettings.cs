using Slowfire.Engine;

namespace Slowfire.Platform;

/// <summary>The facade's configured values (assets/Resources/Settings/app.json, flags and environment).</summary>
public static class PlatformSettings
{
    /// <summary>Base address of every publisher service (the --services flag).</summary>
    public const string ServicesKey = "services.baseUrl";

    public const string CrossPromoApiKeyKey = "crossPromo.apiKey";

    private const string DefaultServices = "http://127.0.0.1:5080";

    /// <summary>The remote-configuration base address; it ends in "RemoteConfiguration/".</summary>
    public static string RemoteConfigurationBaseUrl => AppSettings.GetString(ServicesKey, DefaultServices).TrimEnd('/') + "/RemoteConfiguration/";

    /// <summary>The cross-promotion API key; never logged.</summary>
    public static string CrossPromoApiKey => AppSettings.GetString(CrossPromoApiKeyKey, "");
}
