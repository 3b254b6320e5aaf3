using System.Text.Json.Nodes;

namespace Slowfire.DevServices;

/// <summary>
/// What the server answers, changeable while it runs (tests host the app in-process and set it directly).
/// Request handlers run on pool threads, so every member is guarded by one lock.
/// </summary>
public sealed class ServiceState
{
    private readonly object mLock = new();
    private JsonObject mRemoteDocument;
    private bool? mAds;
    private bool? mGameRun;
    private string mCountryCode;
    private List<string>? mLaunchSites;
    private readonly Dictionary<string, (Fault fault, int remaining)> mFaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> mNextCreative = new(StringComparer.Ordinal);
    private readonly List<RecordedRequest> mRequests = [];

    public ServiceState(JsonObject remoteDocument, Catalog catalog, MediaLibrary media, string countryCode)
    {
        mRemoteDocument = remoteDocument;
        Catalog = catalog;
        Media = media;
        mCountryCode = countryCode;
    }

    /// <summary>Sites and creatives; edit before the requests that should see the change.</summary>
    public Catalog Catalog { get; }

    public MediaLibrary Media { get; }

    /// <summary>The remote-configuration document (a copy is served, with the switches applied).</summary>
    public JsonObject RemoteDocument
    {
        get { lock (mLock) return (JsonObject)mRemoteDocument.DeepClone(); }
        set { ArgumentNullException.ThrowIfNull(value); lock (mLock) mRemoteDocument = (JsonObject)value.DeepClone(); }
    }

    /// <summary>Overrides the document's "ads" member when set.</summary>
    public bool? Ads { get { lock (mLock) return mAds; } set { lock (mLock) mAds = value; } }

    /// <summary>Overrides the document's "game_run" member when set.</summary>
    public bool? GameRun { get { lock (mLock) return mGameRun; } set { lock (mLock) mGameRun = value; } }

    /// <summary>The "countryCode" of the geolocation answer.</summary>
    public string CountryCode
    {
        get { lock (mLock) return mCountryCode; }
        set { ArgumentNullException.ThrowIfNull(value); lock (mLock) mCountryCode = value; }
    }

    /// <summary>The site names the launch answer lists; null lists the catalog's sites in order.</summary>
    public IReadOnlyList<string>? LaunchSites
    {
        get { lock (mLock) return mLaunchSites?.ToList(); }
        set { lock (mLock) mLaunchSites = value?.ToList(); }
    }

    /// <summary>
    /// Makes <paramref name="endpoint"/> ("config", "geo", "appLaunch", "adList", "click", "display", "media")
    /// show <paramref name="fault"/> for the next <paramref name="times"/> requests, or for all of them when
    /// <paramref name="times"/> is negative. <see cref="Fault.None"/> clears it.
    /// </summary>
    public void SetFault(string endpoint, Fault fault, int times = -1)
    {
        if (!Endpoints.All.Contains(endpoint))
            throw new ArgumentException($"unknown endpoint '{endpoint}'; expected one of {string.Join(", ", Endpoints.All)}", nameof(endpoint));
        lock (mLock)
        {
            if (fault == Fault.None || times == 0) mFaults.Remove(endpoint);
            else mFaults[endpoint] = (fault, times);
        }
    }

    /// <summary>The fault the next request of <paramref name="endpoint"/> shows, using up one of a counted fault.</summary>
    internal Fault TakeFault(string endpoint)
    {
        lock (mLock)
        {
            if (!mFaults.TryGetValue(endpoint, out var entry)) return Fault.None;
            if (entry.remaining > 0)
            {
                if (entry.remaining == 1) mFaults.Remove(endpoint);
                else mFaults[endpoint] = (entry.fault, entry.remaining - 1);
            }
            return entry.fault;
        }
    }

    /// <summary>The site's creatives are handed out in turn.</summary>
    internal Creative NextCreative(Site site)
    {
        lock (mLock)
        {
            mNextCreative.TryGetValue(site.Name, out int index);
            mNextCreative[site.Name] = index + 1;
            return site.Creatives[index % site.Creatives.Count];
        }
    }

    internal void Record(RecordedRequest request)
    {
        lock (mLock) mRequests.Add(request);
    }

    /// <summary>Every request received so far, oldest first.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (mLock) return mRequests.ToList(); }
    }

    /// <summary>The received requests whose path ends with <paramref name="pathSuffix"/>.</summary>
    public IReadOnlyList<RecordedRequest> RequestsTo(string pathSuffix) =>
        Requests.Where(r => r.Path.EndsWith(pathSuffix, StringComparison.Ordinal)).ToList();
}
