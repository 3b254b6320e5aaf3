using System.Text;

namespace Slowfire.Engine;

/// <summary>
/// An HTTP GET or POST started on the main thread and completed in the background; the caller
/// polls <see cref="isDone"/> or yields the request from a coroutine. On completion exactly one
/// of two things holds: <see cref="error"/> is null (a 2xx answer) or it says what went wrong
/// (transport failure, timeout, abort, a body over <see cref="maxBodyBytes"/>, or a non-2xx status, whose body and
/// headers are kept). A download (<see cref="Download"/>) streams a 2xx body to its file instead of memory.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction, IDisposable, IThreadPoolWorkItem
{
    /// <summary>The body limit of a request that sets none: room for any document, not for a video.</summary>
    public const long DefaultMaxBodyBytes = 4L << 20;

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
    private Uri? mUri;

    private WebRequest(string url, string method, byte[]? body, string? contentType, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.url = url;
        this.method = method;
        mBody = body;
        mContentType = contentType;
        this.filePath = filePath;
    }

    public static WebRequest Get(string url) => new(url, "GET", null, null);

    /// <summary>
    /// A GET whose 2xx body is written to <paramref name="filePath"/> as it arrives (<see cref="bytes"/> stays
    /// empty); a failed download deletes what it wrote.
    /// </summary>
    public static WebRequest Download(string url, string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        return new WebRequest(url, "GET", null, null, filePath);
    }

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

    /// <summary>
    /// Most bytes of body the request takes, counted as they arrive (a Content-Length is only a claim); a longer
    /// body fails the request like a transport error.
    /// </summary>
    public long maxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>Where a download writes its body; null for a request whose body is kept in memory.</summary>
    public string? filePath { get; }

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
        if (maxBodyBytes <= 0) throw new InvalidOperationException("maxBodyBytes must be a positive number of bytes.");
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
        // the request itself goes to the pool: the caller's thread makes no task or timer for it
        mUri = uri;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return this;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            if (timeout > 0) mCancel.CancelAfter(TimeSpan.FromSeconds(timeout));
        }
        catch (ObjectDisposedException) { /* aborted and done before it started */ }
        _ = RunAsync(mUri!);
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

    /// <summary>Local files (the packaged data folder) are read like a download: in the background, polled, within the limit.</summary>
    private void ReadFile(Uri uri)
    {
        try
        {
            var info = new FileInfo(uri.LocalPath);
            if (info.Exists && info.Length > maxBodyBytes)
            {
                Complete(WebRequestResult.ConnectionError, LimitError, 0, null, []);
                return;
            }
            if (filePath is not null) File.Copy(info.FullName, filePath, overwrite: true);
            var body = filePath is null ? File.ReadAllBytes(info.FullName) : [];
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
            if (response.IsSuccessStatusCode && filePath is not null)
            {
                await DownloadToFileAsync(response.Content, filePath, token).ConfigureAwait(false);
                Complete(WebRequestResult.Success, null, code, headers, []);
                return;
            }
            byte[] body = await ReadBodyAsync(response.Content, token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) Complete(WebRequestResult.Success, null, code, headers, body);
            else Complete(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), code, headers, body);
        }
        catch (BodyLimitException)
        {
            Log.Warning($"Web request to {uri.GetLeftPart(UriPartial.Path)} failed: its body exceeds the limit of {maxBodyBytes} bytes");
            Complete(WebRequestResult.ConnectionError, LimitError, code, headers, []);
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
        // The claimed length is at most the limit here, so it bounds the first allocation too.
        using var buffer = new MemoryStream((int)Math.Min(CheckClaimedLength(content), int.MaxValue));
        await CopyBodyAsync(content, buffer, token).ConfigureAwait(false);
        return buffer.ToArray();
    }

    private async Task DownloadToFileAsync(HttpContent content, string path, CancellationToken token)
    {
        CheckClaimedLength(content);
        try
        {
            await using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true);
            await CopyBodyAsync(content, file, token).ConfigureAwait(false);
            await file.FlushAsync(token).ConfigureAwait(false);
            file.Flush(flushToDisk: true);
        }
        catch
        {
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the failure itself is reported */ }
            throw;
        }
    }

    /// <summary>The claimed body length, 0 when unknown; a claim over the limit fails before anything is read.</summary>
    private long CheckClaimedLength(HttpContent content)
    {
        long length = content.Headers.ContentLength ?? 0;
        if (length > maxBodyBytes) throw new BodyLimitException();
        return length;
    }

    private async Task CopyBodyAsync(HttpContent content, Stream sink, CancellationToken token)
    {
        long length = content.Headers.ContentLength ?? 0;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var chunk = new byte[81920];
        long total = 0;
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > maxBodyBytes) throw new BodyLimitException();
            await sink.WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
            if (length > 0) mDownloadProgress = Math.Min(1f, (float)total / length);
        }
    }

    private string LimitError => $"Response body exceeds the limit of {maxBodyBytes} bytes";

    private sealed class BodyLimitException : Exception;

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
