using Quarnel.Engine;

namespace Quarnel.AnalyticsService;

/// <summary>Passes the application's pause and resume to the analytics service, and writes its queue at quit.</summary>
public sealed class AnalyticsListener : Behaviour
{
    public AnalyticsInternal? service;

    protected override void OnApplicationPause(bool paused) => service?.OnPause(paused);

    protected override void OnApplicationQuit() => service?.FlushCache();

    protected override void OnDestroy() => service = null;
}
