/*
 * Checks how the static AppServicesBridge holds back queued actions until its dependency check
 * succeeds, and how push tokens travel from a token source through NotificationManager to a stub
 * server as /register_device requests. The bridge's state is shared by the whole process, so the
 * constructor and Dispose both reset it around each test. Tests replace CheckDependencies or the
 * token source first and call Initialize afterwards.
 */
using Quarnel.Tests.Server;

namespace Quarnel.Tests.Analytics;

/// <summary>The app-services bridge's queue and the push-token flow that registers the device with the server.</summary>
public sealed class AppServicesTests : IDisposable
{
    public AppServicesTests() => AppServicesBridge.Reset();

    public void Dispose() => AppServicesBridge.Reset();

    [Fact]
    public void Calls_queued_before_the_services_are_ready_run_in_order_once_ready_and_later_calls_run_at_once()
    {
        // The check stays pending until SetResult below, so the test decides the moment at which
        // the services become ready.
        var check = new TaskCompletionSource<bool>();
        var checks = 0;
        AppServicesBridge.CheckDependencies = () =>
        {
            // Both calls to Initialize made while the check is pending run it again, giving 2; the
            // call after readiness adds none, so the count stays 2.
            checks++;
            return check.Task;
        };
        var ran = new List<string>();

        AppServicesBridge.Run(_ => ran.Add("first"));
        AppServicesBridge.Initialize();
        AppServicesBridge.Run(_ => ran.Add("second"));
        AppServicesBridge.Initialize();
        Assert.Empty(ran);
        Assert.Equal(2, checks);

        check.SetResult(true);
        Quarnel.TestKit.RealWait.Until(() => AppServicesBridge.Initialized, "the services ready");
        AppServicesBridge.Run(_ => ran.Add("third"));
        AppServicesBridge.Initialize();

        Assert.Equal(["first", "second", "third"], ran);
        Assert.Equal(2, checks);
    }

    [Fact]
    public void With_the_services_unavailable_nothing_queued_ever_runs()
    {
        AppServicesBridge.CheckDependencies = () => Task.FromResult(false);
        var ran = 0;

        AppServicesBridge.Run(_ => ran++);
        AppServicesBridge.Initialize();
        AppServicesBridge.Run(_ => ran++);

        Assert.False(AppServicesBridge.Initialized);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_push_token_is_registered_once_per_new_value()
    {
        using var stub = new StubHttpServer(_ => StubHttpServer.Json("{}"));
        using var client = new ClientHost(stub.BaseUrl);
        var tokens = new PushTokens();
        AppServicesBridge.Services.PushTokens = tokens;

        NotificationManager.Initialize();
        AppServicesBridge.Initialize();
        // A token counts as new when it differs from the one before it, not from all seen: tok-1,
        // tok-2 and the second tok-1 register, the two repeats do not, which makes 3.
        foreach (var token in new[] { "tok-1", "tok-1", "tok-2", "tok-2", "tok-1" })
        {
            tokens.Send(token);
        }
        client.Until(() => stub.Requests.Count(r => r.Path.EndsWith("/register_device", StringComparison.Ordinal)) == 3, "three registrations");

        var sent = stub.Requests.Where(r => r.Path.EndsWith("/register_device", StringComparison.Ordinal)).Select(r => (r.Map["msgService"], r.Map["msgToken"])).ToList();
        // The requests go out side by side, so they may arrive in any order.
        Assert.Equal(["fcm/tok-1", "fcm/tok-1", "fcm/tok-2"], sent.Select(s => $"{s.Item1}/{s.Item2}").Order());
        Assert.Equal("tok-1", NotificationManager.Token);
        Assert.Equal("fcm", NotificationManager.Service);
    }

    private sealed class PushTokens : IPushTokenSource
    {
        public event Action<string>? TokenReceived;

        public void Send(string token) => TokenReceived?.Invoke(token);
    }
}
