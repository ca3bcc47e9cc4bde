/*
 * Covers how start arguments and links reach the game, at three depths. RunGame spawns the built
 * assembly as its own process and is judged by exit code and report file, the parsing tests call
 * CommandLine.Parse directly, and the last test puts the link into Intro.Settings and watches what
 * a stub server receives. That last test depends on its order: session start, friends panel, then
 * a second link while the menu is up.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quarnel.Engine;
using Quarnel.Tests.Server;

namespace Quarnel.Tests.Menu;

/// <summary>The executable as a player or a tool starts it: the report outside a run, and links on the command line.</summary>
public sealed class LaunchTests
{
    /// <summary>
    /// Runs the game's assembly through dotnet and returns the exit code with stdout and stderr
    /// joined, so that a failed assertion can print both. The arguments have to make the game stop
    /// by itself: after 120 seconds the process tree is killed and the call throws.
    /// </summary>
    private static (int Code, string Out) RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(GameLauncher).Assembly.Location);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs. Waiting for the exit first could hang,
        // because a child blocks once a redirected pipe is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not stop after its frames");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_plain_headless_start_reports_the_scene_it_ended_in()
    {
        var data = Path.Combine(Path.GetTempPath(), "quarnel-launch-" + Guid.NewGuid().ToString("N"));
        var report = Path.Combine(data, "report.json");
        try
        {
            var (code, output) = RunGame("--data-dir", data, "--headless", "--offline", "--frames", "400", "--report", report);
            Assert.True(code == 0, output);
            var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            // A new player's game opens on the first level.
            Assert.Equal("forest01", json["scene"]!.GetValue<string>());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("--open https://quarnel.example/i/K7Q2", "https://quarnel.example/i/K7Q2")]
    [InlineData("quarnel://i/K7Q2", "quarnel://i/K7Q2")]
    [InlineData("--headless", null)]
    public void A_link_comes_from_open_or_stands_alone(string args, string? link)
    {
        var parsed = CommandLine.Parse(args.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal(link, parsed!.OpenUrl);
    }

    /// <summary>
    /// Refused are an --open without a value, an --open whose value is no link, and a lone word
    /// that is neither option nor link.
    /// </summary>
    [Theory]
    [InlineData("--open")]
    [InlineData("--open not-a-link")]
    [InlineData("stray")]
    public void A_bad_link_is_refused(string args)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void An_invitation_link_reaches_the_server_with_the_session_start()
    {
        // The stub answers every request with an empty object, so the highlighted friend K7Q2 has
        // to come from the link's last segment, not from the server.
        using var stub = new StubHttpServer(_ => StubHttpServer.Json("{}"));
        using var host = new MenuHost();
        host.ReturningPlayer();
        Intro.Settings.OpenUrl = "https://quarnel.example/i/K7Q2";
        host.Boot(stub.BaseUrl);
        host.UntilReal(() => stub.Requests.Any(r => r.Path.EndsWith("/start", StringComparison.Ordinal)), "session start sent");
        var start = stub.Requests.First(r => r.Path.EndsWith("/start", StringComparison.Ordinal));
        Assert.Equal("https://quarnel.example/i/K7Q2", start.Map["url"]);
        // The menu opens the friends panel with the inviting friend highlighted.
        host.UntilReal(() => Quarnel.Engine.GameObject.FindObjectOfType<FriendsList>() is { highlightedFriend: "K7Q2" }, "friends panel on the invited friend");
        Assert.Equal(MenuScreens.Friends, MenuScript.Current?.CurrentScreenName);
        Assert.False(GameManager.HasHighlightedFriend);

        // A link opened while the menu is up goes out with a refresh.
        DeepLink.Open("https://quarnel.example/i/Z9");
        host.UntilReal(() => stub.Requests.Any(r => r.Path.EndsWith("/refresh", StringComparison.Ordinal)), "refresh sent");
        Assert.Equal("https://quarnel.example/i/Z9", stub.Requests.Last(r => r.Path.EndsWith("/refresh", StringComparison.Ordinal)).Map["url"]);
    }
}
