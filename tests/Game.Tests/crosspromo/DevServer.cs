using Microsoft.AspNetCore.Builder;
using Slowfire.DevServices;

namespace Slowfire.Tests.CrossPromo;

/// <summary>DevServices hosted in the test process on 127.0.0.1 with a free port.</summary>
public sealed class DevServer : IDisposable
{
    private readonly WebApplication mApp;

    public DevServer(Action<DevServicesOptions>? configure = null)
    {
        var options = new DevServicesOptions { Port = 0, Log = LogWriter };
        configure?.Invoke(options);
        mApp = DevServicesApp.Build(options);
        mApp.StartAsync().GetAwaiter().GetResult();
        Url = DevServicesApp.BoundUrl(mApp);
        State = DevServicesApp.State(mApp);
    }

    /// <summary>The request log the server printed.</summary>
    public StringWriter LogWriter { get; } = new();

    public string Url { get; }

    public ServiceState State { get; }

    public void Dispose()
    {
        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        mApp.StopAsync(cap.Token).GetAwaiter().GetResult();
        ((IDisposable)mApp).Dispose();
    }
}
