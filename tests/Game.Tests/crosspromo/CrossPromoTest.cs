using System.Text.Json;
using Slowfire.CrossPromo;
using Slowfire.Engine;
using Slowfire.Net;
using Slowfire.Tests.Net;

namespace Slowfire.Tests.CrossPromo;

/// <summary>A cross-promotion client talking to DevServices on a free local port.</summary>
public abstract class CrossPromoTest : NetworkTest
{
    protected const string ApiKey = "Ab12Cd34Ef56Gh78Ij90Kl12Mn34Op56Qr78St90";
    protected readonly DevServer Server;

    protected CrossPromoTest()
    {
        Server = new DevServer();
        AppSettings.Set(ServicesSettings.BaseUrlKey, Server.Url);
        MoreGameManager.RequestTimeout = 5;
        MoreGameManager.DownloadTimeout = 5;
    }

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }

    protected string VideoFolder => Path.Combine(Application.persistentDataPath, "MoreGame");

    protected static MoreGameManager NewManager() => new GameObject("services").AddComponent<MoreGameManager>();

    /// <summary>A manager set up and stepped until its launch announcement has been answered.</summary>
    protected MoreGameManager Launched(int expectedSlots)
    {
        var manager = NewManager();
        manager.Setup(ApiKey, "desktop");
        FramesUntil(() => manager.mGroups.Count == expectedSlots);
        return manager;
    }

    protected static JsonElement Body(DevServices.RecordedRequest request) => JsonDocument.Parse(request.Body).RootElement;

    protected static string[] MemberNames(JsonElement obj) => obj.EnumerateObject().Select(p => p.Name).ToArray();
}
