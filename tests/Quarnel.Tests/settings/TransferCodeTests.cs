/*
 * Checks the transfer code first as text and then as a way to move a profile. The text tests
 * encode two fixed ids and decode altered spellings, telling harmless variations from typing
 * errors. The last test lets one client earn coins on a real server, hands its code to a second
 * client with another data folder, and starts a session there to fetch the profile.
 */
using Quarnel.Tests.Server;

namespace Quarnel.Tests.Settings;

/// <summary>The transfer code moves a profile between machines through the real server; a mistyped code changes nothing.</summary>
public sealed class TransferCodeTests
{
    private static readonly Guid Profile = Guid.Parse("0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0");
    private static readonly Guid Device = Guid.Parse("11112222-3333-4444-5555-666677778888");

    [Fact]
    public void A_code_reads_back_whatever_its_case_dashes_and_look_alike_letters()
    {
        var code = TransferCode.Encode(Profile, Device);
        // A dash stands between groups of four, so there is one dash fewer than there are groups.
        // A length of 32, for example, would give 32 + 8 - 1 = 39 characters.
        Assert.Equal(TransferCode.Length + TransferCode.Length / 4 - 1, code.Length);

        foreach (var spelling in new[] { code, code.ToLowerInvariant(), code.Replace("-", " "), code.Replace("-", ""), code.Replace('0', 'O').Replace('1', 'l') })
        {
            Assert.True(TransferCode.TryDecode(spelling, out var profile, out var device, out var error), spelling + ": " + error);
            Assert.Equal((Profile, Device), (profile, device));
        }
    }

    [Fact]
    public void Every_one_character_change_of_a_code_is_refused()
    {
        var code = TransferCode.Encode(Profile, Device).Replace("-", "");
        // The 32 symbols a code may hold. I, L, O and U are missing, which is why O and l can be
        // read as 0 and 1 above and why U is an invalid character below.
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        for (var i = 0; i < code.Length; i++)
        {
            // Tries the 31 other symbols at each position. Length and alphabet stay valid, so the
            // refusal has to come from a check over the code's content.
            foreach (var c in alphabet.Where(c => c != code[i]))
            {
                var changed = code[..i] + c + code[(i + 1)..];
                Assert.False(TransferCode.TryDecode(changed, out _, out _, out var error), $"{changed} was taken");
                Assert.Equal("transfer.mistyped", error);
            }
        }
        Assert.False(TransferCode.TryDecode(code[1..], out _, out _, out var shortError));
        Assert.Equal("transfer.wrongLength", shortError);
        Assert.False(TransferCode.TryDecode(code[..^1] + "U", out _, out _, out var letterError));
        Assert.Equal("transfer.invalidCharacter", letterError);
    }

    [Fact]
    public void A_profile_moves_with_its_coins_and_scores_to_another_data_folder()
    {
        using var server = LoopbackServer.Start();
        string code;
        Guid profile;
        int coins;
        using (var a = new ClientHost(server.BaseUrl))
        {
            a.Start();
            var result = a.DriveWithAutopilot("forest01");
            Assert.Equal("finish", result.cause);
            // The coins and the score must have reached the server before this client goes away,
            // since the second one gets them from there.
            a.Run.UntilReal(() => ServerManager.PendingRequests == 0, "ride reported");
            profile = GameManager.playerUuid;
            coins = GameManager.coins;
            Assert.True(coins > 0);
            // GameManager is static and will describe the second client later, so the code,
            // profile and coins are copied out while the first is still running.
            code = TransferCode.Encode(GameManager.playerUuid, GameManager.deviceUuid);
        }

        using var b = new ClientHost(server.BaseUrl);
        b.Start();
        var own = GameManager.playerUuid;
        Assert.NotEqual(profile, own);

        // Index 10 is the first symbol of the third group, since dashes sit at 4 and 9. Choosing B
        // when it is already A guarantees a real change.
        var mistyped = code[..10] + (code[10] == 'A' ? 'B' : 'A') + code[11..];
        Assert.False(TransferCode.TryDecode(mistyped, out _, out _, out _));
        Assert.Equal(own, GameManager.playerUuid);

        Assert.True(TransferCode.TryDecode(code, out var p, out var d, out _));
        // BeginTransfer must come before the start request, which then goes out under the
        // transferred ids and brings back that profile's state.
        GameManager.BeginTransfer(p, d);
        var started = ServerManager.SendStartAsync();
        b.Run.UntilReal(() => started.IsCompleted, "session started with the transfer code");

        Assert.Equal(profile, GameManager.playerUuid);
        Assert.Equal(coins, GameManager.coins);
        Assert.True(GameManager.GetBestScore("forest01") is { Completed: true });
        // The second client had a profile of its own, and a file in its data folder is kept from
        // before the transfer.
        Assert.True(File.Exists(Path.Combine(b.Run.DataDir, GameManagerImpl.BeforeTransferFileName)));
    }
}
