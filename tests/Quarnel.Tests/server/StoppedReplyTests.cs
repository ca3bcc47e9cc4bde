/*
 * Feeds scripted replies to three client operations and observes whether they report back. A
 * complete reply must lead to a redraw or a callback, a failed request to a callback with false,
 * and a reply that stops part-way to silence. Each test waits for the operation to end and then
 * runs a few more frames before judging.
 */
namespace Quarnel.Tests.Server;

/// <summary>
/// A reply whose processing stops at a missing value is no answer: the operations that report to someone
/// (a redraw, a callback) report nothing, while complete replies and failed requests still report as before.
/// </summary>
public sealed class StoppedReplyTests
{
    // "state" without its "scores" stops the common reply processing part-way.
    private const string Stopped = "{\"time\": 5, \"state\": {\"gems\": 3}}";

    [Theory]
    [InlineData("{\"time\": 5}", true)]
    [InlineData(Stopped, false)]
    public void Refresh_redraws_only_after_a_complete_reply(string reply, bool redraws)
    {
        using var stub = new StubHttpServer(_ => StubHttpServer.Json(reply));
        using var client = new ClientHost(stub.BaseUrl);
        var changes = 0;
        // Kept in a variable so that the finally block removes the same delegate; the event is
        // static and would otherwise keep calling it after this test.
        GameManager.StateChangedHandler count = () => changes++;
        GameManager.OnStateChanged += count;
        try
        {
            client.Run.Frames(2);
            // Changes raised during the first two frames are not the refresh's doing, so they are
            // counted out here.
            var before = changes;

            client.Await(client.Manager.DoRefresh(null).ContinueWith(_ => true), "refresh answered");
            client.Run.Frames(5);

            Assert.Equal(redraws, changes > before);
        }
        finally
        {
            GameManager.OnStateChanged -= count;
        }
    }

    /// <summary>
    /// The three rows cover the three outcomes: a callback with true, no callback at all, and a
    /// callback with false when the request fails with status 500.
    /// </summary>
    [Theory]
    [InlineData("{\"success\": true}", 200, "True")]
    [InlineData("{\"success\": true, \"state\": {\"gems\": 3}}", 200, "none")]
    [InlineData("", 500, "False")]
    public void A_friend_reward_calls_back_only_with_an_answer(string reply, int status, string expected)
    {
        using var stub = new StubHttpServer(_ => status == 200 ? StubHttpServer.Json(reply) : new StubReply(status, []));
        using var client = new ClientHost(stub.BaseUrl);
        // Stays "none" if the callback never runs, which a bool could not tell apart from false.
        string heard = "none";

        var done = client.Manager.DoCollectFriendReward(new Friend { invite = "ABC" }, ok => heard = ok.ToString());
        client.Await(done.ContinueWith(_ => true), "reward answered");
        client.Run.Frames(5);

        Assert.Equal(expected, heard);
    }

    [Theory]
    [InlineData("{\"time\": 5}", true)]
    [InlineData("{\"duel\": {\"level\": \"forest01\"}}", false)]
    public void Sending_a_duel_calls_back_only_with_an_answer(string reply, bool callsBack)
    {
        using var stub = new StubHttpServer(_ => StubHttpServer.Json(reply));
        using var client = new ClientHost(stub.BaseUrl);
        var calls = 0;

        var done = client.Manager.DoSendDuel(new Duel { uuid = Guid.NewGuid() }, _ => calls++);
        client.Await(done.ContinueWith(_ => true), "duel answered");
        // Silence can only be shown by waiting: these frames give a late callback the chance to
        // arrive and be counted.
        client.Run.Frames(5);

        // An answered duel must call back exactly once, so a repeated callback fails as well.
        Assert.Equal(callsBack ? 1 : 0, calls);
    }
}
