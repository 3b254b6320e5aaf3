using System.Globalization;
using Slowfire.Engine;
using Slowfire.Net;

namespace Slowfire.Platform;

// The remote-parameter document: one download per process, retried with a doubling delay until it arrives.
public abstract partial class KdApplication
{
    private const string RemoteParamsOkLog = "Kd云参数获取成功";
    private const string RemoteParamsParseErrorLog = "Kd云参数 json解析错误:";
    private const string RemoteParamsFailedLog = "[{0}] Kd云参数获取失败 {1}s 后重新获取";

    /// <summary>The top-level member when it is a number written with a fraction or an exponent; otherwise the default.</summary>
    public float GetRemoteFloat(string key, float defaultValue) =>
        TryGetRemote(key, out var v) && v.IsDouble ? (float)v : defaultValue;

    /// <summary>The top-level member when it is a JSON boolean; otherwise the default.</summary>
    public bool GetRemoteBool(string key, bool defaultValue) =>
        TryGetRemote(key, out var v) && v.IsBoolean ? (bool)v : defaultValue;

    /// <summary>The top-level member when it is an integer within 32 bits; otherwise the default.</summary>
    public int GetRemoteInt(string key, int defaultValue) =>
        TryGetRemote(key, out var v) && v.IsInt ? (int)v : defaultValue;

    /// <summary>The top-level member's text when it is a JSON text; otherwise the default.</summary>
    public string GetRemoteString(string key, string defaultValue) =>
        TryGetRemote(key, out var v) && v.IsString ? (string)v : defaultValue;

    /// <summary>The parsed document itself (shared, not a copy), or null.</summary>
    public JsonData? GetRemoteOriginalJsonData() => mRemoteJsonData;

    private bool TryGetRemote(string key, out JsonData value)
    {
        value = null!;
        var doc = mRemoteJsonData;
        return doc is not null && doc.Count > 0 && doc.TryGetValue(key, out value!);
    }

    /// <summary>A retry, run by name after a failed download.</summary>
    private void RequestRemoteParams()
    {
        CanAdsByRemote = true;
        StartRemoteParamsFetch();
    }

    /// <summary>Starts the download; the routine and its coroutine are kept and run again by each retry.</summary>
    private void StartRemoteParamsFetch() =>
        mRemoteParamsFetch = RequestRoutine.Run(mRemoteParamsFetch, this, static app => new RemoteParamsFetch(app));

    /// <summary>The request address up to its query: base + package id + ".config?".</summary>
    internal static string RemoteParamsUrlStart => ServicesSettings.RemoteConfigurationUrl + Application.identifier + ".config?";

    /// <summary>The request address: <see cref="RemoteParamsUrlStart"/> and the local date and time as the query, so each address differs.</summary>
    internal static string RemoteParamsUrl(string urlStart, DateTime localTime) =>
        urlStart + Uri.EscapeDataString(localTime.ToString("o", CultureInfo.InvariantCulture));

    /// <summary>The warning of a failed download that is retried after <paramref name="delay"/> seconds.</summary>
    internal static string RemoteParamsFailedLine(int delay) =>
        string.Format(CultureInfo.InvariantCulture, RemoteParamsFailedLog, Application.identifier, delay);

    /// <summary>What a download gave; <paramref name="failedLine"/> is the warning made for a failure retried after <paramref name="delay"/> s.</summary>
    internal void TakeRemoteParams(WebRequest request, int delay, string failedLine)
    {
        if (request.error is null)
        {
            try
            {
                Log.Info(RemoteParamsOkLog);
                var doc = JsonData.Parse(request.text);
                if (!doc.IsObject) throw new FormatException($"the document is a JSON {doc.GetJsonType()}, not an object");
                mRemoteJsonData = doc;
                CanAdsByRemote = GetRemoteBool("ads", true);
                onGetRemoteParamsCompleted?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error(RemoteParamsParseErrorLog + e.Message);
                mRemoteJsonData = null;
                onGetRemoteParamsError?.Invoke();
            }
            if (!GetRemoteBool("game_run", true))
            {
                Application.Quit();
                Log.Error(new string('#', 52));
            }
            return;
        }

        Log.Warning(delay == mNextRequestRemoteParamsTime ? failedLine : RemoteParamsFailedLine(mNextRequestRemoteParamsTime));
        Invoke(nameof(RequestRemoteParams), mNextRequestRemoteParamsTime);
        mNextRequestRemoteParamsTime *= 2;
        onGetRemoteParamsFailed?.Invoke();
    }
}
