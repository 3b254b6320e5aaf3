using System.Text;

namespace Slowfire.Engine;

/// <summary>
/// An HTTP GET or POST started on the main thread and completed in the background; the caller
/// polls <see cref="isDone"/> or yields the request from a coroutine. On completion exactly one
/// of two things holds: <see cref="error"/> is null (a 2xx answer) or it says what went wrong
/// (transport failure, timeout, abort, or a non-2xx status, whose body and headers are kept).
/// </summary>
public sealed class WebRequest : CustomYieldInstruction, IDisposable
{
    private static readonly HttpClient sClient = CreateClient();

    private readonly byte[]? mBody;
    private readonly string? mContentType;
    private readonly List<KeyValuePair<string, string>> mHeaders = new();
    private readonly CancellationTokenSource mCancel = new();
    private int mStarted;
    private int mCompleted;
    private volatile bool mDone;
    private volatile bool mAborted;
    private volatile float mDownloadProgress;
    private string? mText;

    private WebRequest(string url, string method, byte[]? body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.url = url;
        this.method = method;
        mBody = body;
        mContentType = contentType;
    }

    public static WebRequest Get(string url) => new(url, "GET", null, null);

    /// <summary>A POST of the text encoded as UTF-8.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json")
    {
        ArgumentNullException.ThrowIfNull(body);
        return Post(url, Encoding.UTF8.GetBytes(body), contentType);
    }

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(contentType);
        CheckHeaderValue(contentType, nameof(contentType));
        return new WebRequest(url, "POST", body, contentType);
    }

    public string url { get; }
    public string method { get; }

    /// <summary>Seconds the whole request may take, 0 for no limit.</summary>
    public int timeout { get; set; }

    public bool isDone => mDone;

    /// <summary>Null on success; otherwise what failed. Valid once <see cref="isDone"/>.</summary>
    public string? error { get; private set; }

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public long responseCode { get; private set; }

    /// <summary>The response body; empty when there was none.</summary>
    public byte[] bytes { get; private set; } = [];

    /// <summary>The response body decoded as UTF-8; empty until the request is done.</summary>
    public string text => mDone ? mText ??= DecodeText(bytes) : "";

    /// <summary>Response headers by case-insensitive name; repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> responseHeaders { get; private set; } =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>0 to 1 while the body arrives (stays 0 when the length is unknown), 1 when done.</summary>
    public float downloadProgress => mDownloadProgress;

    public override bool keepWaiting => !mDone;

    /// <summary>Adds a request header. Names and values with line breaks are refused.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (Volatile.Read(ref mStarted) != 0) throw new InvalidOperationException("Headers must be set before the request is sent.");
        CheckHeaderValue(name, nameof(name));
        CheckHeaderValue(value, nameof(value));
        mHeaders.Add(new(name, value));
    }

    /// <summary>Starts the request in the background and returns this request.</summary>
    public WebRequest SendWebRequest()
    {
        if (Interlocked.Exchange(ref mStarted, 1) != 0) throw new InvalidOperationException("The request has already been sent.");
        if (timeout < 0) throw new InvalidOperationException("timeout must be 0 (none) or a number of seconds.");
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(url, UriKind.Absolute, out var fileUri) && fileUri.IsFile && method == "GET")
        {
            _ = Task.Run(() => ReadFile(fileUri));
            return this;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Complete(WebRequestResult.ConnectionError, $"Invalid URL: {url}", 0, null, []);
            return this;
        }
        if (timeout > 0) mCancel.CancelAfter(TimeSpan.FromSeconds(timeout));
        _ = Task.Run(() => RunAsync(uri));
        return this;
    }

    /// <summary>Stops a running request; it completes at once with the error "Request aborted".</summary>
    public void Abort()
    {
        if (mDone) return;
        mAborted = true;
        Complete(WebRequestResult.ConnectionError, "Request aborted", 0, null, []);
        try { mCancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Aborts the request if it is still running.</summary>
    public void Dispose() => Abort();

    /// <summary>Local files (the packaged data folder) are read like a download: in the background, polled.</summary>
    private void ReadFile(Uri uri)
    {
        try
        {
            var body = File.ReadAllBytes(uri.LocalPath);
            Complete(WebRequestResult.Success, null, 200, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Complete(WebRequestResult.ConnectionError, $"Cannot read {uri.LocalPath}: {e.Message}", 404, null, []);
        }
    }

    private async Task RunAsync(Uri uri)
    {
        var token = mCancel.Token;
        long code = 0;
        Dictionary<string, string>? headers = null;
        try
        {
            using var request = BuildRequest(uri);
            using var response = await sClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            headers = CollectHeaders(response);
            byte[] body = await ReadBodyAsync(response.Content, token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) Complete(WebRequestResult.Success, null, code, headers, body);
            else Complete(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), code, headers, body);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            if (!mAborted) Complete(WebRequestResult.ConnectionError, $"Request timeout after {timeout} s", code, headers, []);
        }
        catch (HttpRequestException e)
        {
            Complete(WebRequestResult.ConnectionError, $"Cannot connect to destination host: {e.Message}", code, headers, []);
        }
        catch (Exception e)
        {
            Complete(WebRequestResult.ConnectionError, e.Message, code, headers, []);
        }
        finally
        {
            mCancel.Dispose();
        }
    }

    private HttpRequestMessage BuildRequest(Uri uri)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), uri);
        if (mBody is not null)
        {
            request.Content = new ByteArrayContent(mBody);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", mContentType);
        }
        foreach (var (name, value) in mHeaders)
        {
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type …) belong to the body; a GET has none to carry them.
            if (request.Content is not null)
            {
                request.Content.Headers.Remove(name);
                request.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return request;
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        long? length = content.Headers.ContentLength;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = length is > 0 and <= int.MaxValue ? new MemoryStream((int)length.Value) : new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (length is > 0) mDownloadProgress = Math.Min(1f, (float)buffer.Length / length.Value);
        }
        return buffer.ToArray();
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
        {
            headers[name] = string.Join(", ", values);
        }
        return headers;
    }

    private void Complete(WebRequestResult outcome, string? message, long code, Dictionary<string, string>? headers, byte[] body)
    {
        if (Interlocked.Exchange(ref mCompleted, 1) != 0) return;
        result = outcome;
        error = message;
        responseCode = code;
        if (headers is not null) responseHeaders = headers;
        bytes = body;
        mDownloadProgress = 1f;
        mDone = true; // last: a reader that sees isDone sees every field above
    }

    private static HttpClient CreateClient()
    {
        var client = new HttpClient(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan, // each request has its own timeout
        };
        // Used unless a request sets its own User-Agent.
        client.DefaultRequestHeaders.UserAgent.ParseAdd($"{Application.productName}/{Application.version}");
        return client;
    }

    private static string DecodeText(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static void CheckHeaderValue(string text, string paramName)
    {
        if (text.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new ArgumentException("HTTP header names and values cannot contain line breaks.", paramName);
    }
}
