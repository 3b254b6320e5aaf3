namespace Slowfire.Net;

/// <summary>Checks for addresses that come from settings or server answers.</summary>
public static class WebAddress
{
    /// <summary>An absolute http or https address (nothing that could name a local file or another handler).</summary>
    public static bool IsHttp(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
