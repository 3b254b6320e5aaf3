using System.Collections;
using System.Globalization;
using Slowfire.Engine;
using Slowfire.Net;

namespace Slowfire.CrossPromo;

/// <summary>
/// One promotion site: fetches a creative, applies its frequency cap, makes sure the video is stored, then
/// waits <see cref="MoreGameState.Completed"/> until a view shows it. Failed fetches and downloads are retried
/// after 2, 4, 8 … seconds (scaled time); a malformed answer ends the cycle for the run.
/// </summary>
public class MoreGameGroup : Behaviour
{
    public long siteId;
    public long adsetId;
    public MoreGameMaterial? material;
    public MoreGameState state = MoreGameState.None;
    public int frequencyDuration;
    public int frequencyLimit;
    public string? mSiteName;
    public string? mMoreGamePath;
    public string? mFetchApi;
    public Dictionary<string, string>? mHttpHeader;
    public float mNextFetchDelay = 2;

    // The video file this slot is downloading: slots offered the same video share its file.
    private string? mDownloadingPath;

    /// <summary>The stored display count of the current period.</summary>
    public int playTimes
    {
        get => Prefs.GetInt(playTimesKey, 0);
        set => Prefs.SetInt(playTimesKey, value);
    }

    public bool canPlay => playTimes < frequencyLimit;

    /// <summary>"mg_{adsetId}_{period}", the period being whole <see cref="frequencyDuration"/>s since 0001-01-01 local time.</summary>
    public string playTimesKey =>
        string.Format(CultureInfo.InvariantCulture, "mg_{0}_{1}", adsetId, Clock.Now.Ticks / ((long)frequencyDuration * 10_000_000L));

    public void Init(string moreGamePath, string siteName, string fetchApi, Dictionary<string, string> header)
    {
        mMoreGamePath = moreGamePath;
        mSiteName = siteName;
        mFetchApi = fetchApi;
        mHttpHeader = header;
        state = MoreGameState.Free;
    }

    protected override void Update()
    {
        if (state != MoreGameState.Free) return;
        state = MoreGameState.Processing;
        mNextFetchDelay = 2;
        StartCoroutine(FetchMoreGame());
    }

    public void OnFetchMoreGame() => StartCoroutine(FetchMoreGame());

    public void OnDownloadVideo() => StartCoroutine(DownloadVideo());

    /// <summary>The diagnostic hook of the slot's steps; it keeps nothing.</summary>
    public void Log(string description)
    {
    }

    private IEnumerator FetchMoreGame()
    {
        var body = new JsonData();
        body["site"] = mSiteName ?? "";
        body["info"] = MoreGameManager.Instance.InfoJsonData;
        Log("开始拉取信息.......");
        var request = MoreGameManager.PostJson(mFetchApi!, body, mHttpHeader!);
        yield return request;

        if (request.error != null)
        {
            Log("获取失败:" + request.error);
            RetryFetch();
            yield break;
        }
        if (!TryTakeCreative(request.text, out bool offered)) yield break;
        if (!offered)
        {
            Log("获取失败: 没有");
            RetryFetch();
        }
        else if (canPlay)
        {
            Log("开始验证视频.....");
            VerifyFile();
        }
        else
        {
            Log("获取失败：在时限内");
            RetryFetch();
        }
    }

    /// <summary>
    /// Reads an adList answer. False for a malformed one (logged; the cycle ends); otherwise
    /// <paramref name="offered"/> tells whether it carried a creative, which is then taken.
    /// </summary>
    private bool TryTakeCreative(string text, out bool offered)
    {
        offered = false;
        try
        {
            var answer = JsonData.Parse(text);
            if (JsonText.StrictInt(answer, "code") != 0) return true;
            var data = answer["data"];
            if (data.IsNull) return true;
            long newSiteId = JsonText.ToLong(data, "siteId");
            long newAdsetId = JsonText.ToLong(data, "adsetId");
            int duration = Math.Max(1, JsonText.ToInt(data, "frequencyDuration"));
            int limit = JsonText.ToInt(data, "frequencyLimit");
            var creative = MoreGameMaterial.Serialize(data["material"]);
            // the address comes from the answer: only the web is fetched, never a local file
            if (!WebAddress.IsHttp(creative.videoUrl))
                throw new FormatException($"\"videoUrl\" {creative.videoUrl} is not an http or https address");
            creative.videoFilePath = mMoreGamePath + MoreGameMaterial.SafeFileName(creative.videoHash) + ".mp4";
            (siteId, adsetId, frequencyDuration, frequencyLimit, material) = (newSiteId, newAdsetId, duration, limit, creative);
            offered = true;
            return true;
        }
        catch (Exception e) when (JsonText.IsReadError(e))
        {
            Slowfire.Engine.Log.Error($"moregame {mSiteName}: unreadable adList answer: {e.Message}");
            return false;
        }
    }

    private void RetryFetch()
    {
        Invoke(nameof(OnFetchMoreGame), mNextFetchDelay);
        mNextFetchDelay *= 2;
    }

    /// <summary>Completes the slot when its video file is stored, otherwise downloads it.</summary>
    public void VerifyFile()
    {
        if (material != null && File.Exists(material.videoFilePath))
        {
            Log("视频已存在，moregame就绪!!!!");
            state = MoreGameState.Completed;
        }
        else
        {
            Log("视频不存在，开始同步视频.....");
            StartCoroutine(DownloadVideo());
        }
    }

    /// <summary>
    /// Streams the video into a temporary file and renames it when complete, so an interrupted download never
    /// leaves a file that a later run takes for the video.
    /// </summary>
    private IEnumerator DownloadVideo()
    {
        var creative = material!;
        // the first slot downloads a shared video, the others wait for it and take its file
        while (AnotherSlotDownloads(creative.videoFilePath)) yield return null;
        if (File.Exists(creative.videoFilePath))
        {
            VerifyFile();
            yield break;
        }
        mDownloadingPath = creative.videoFilePath;
        string temp = creative.videoFilePath + ".download";
        var request = WebRequest.Download(creative.videoUrl, temp);
        request.timeout = MoreGameManager.DownloadTimeout;
        request.maxBodyBytes = ServicesSettings.CrossPromoVideoMaxBytes;
        yield return request.SendWebRequest();

        string? error = request.error ?? StoreVideo(temp, creative.videoFilePath);
        mDownloadingPath = null;
        if (error != null)
        {
            Log("视频下载失败:" + error);
            Invoke(nameof(OnDownloadVideo), mNextFetchDelay);
            mNextFetchDelay *= 2;
            yield break;
        }
        state = MoreGameState.Completed;
        Log("Moregame就绪!!!! 视频下载成功:" + creative.videoFilePath);
    }

    private bool AnotherSlotDownloads(string path) =>
        gameObject.GetComponents<MoreGameGroup>().Any(g => g != this && EngineObject.IsAlive(g) && g.mDownloadingPath == path);

    /// <summary>Moves the complete download to its name. Returns the error text, or null.</summary>
    private static string? StoreVideo(string temp, string path)
    {
        try
        {
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { /* nothing more to do */ }
            return e.Message;
        }
    }
}
