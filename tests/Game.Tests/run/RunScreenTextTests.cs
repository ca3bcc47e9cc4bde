/*
 * Checks two texts of the run screen, the control instructions and the coin counter, on a UIScript
 * with no ride behind it.
 */
using Quarnel.Engine;

namespace Quarnel.Game.Tests.Run;

public sealed class RunScreenTextTests
{
    [Theory]
    [InlineData(false, "In the air: gas lifts the nose, brake dips it", "Classic controls: two pedals")]
    [InlineData(true, "Up and down or W and S: lean back and forward", "Extended controls: pedals and tilt")]
    public void The_instructions_tell_how_the_scheme_that_is_on_tilts_and_name_it(bool extended, string tiltLine, string scheme)
    {
        using var host = new GameTestHost();
        var ui = new GameObject("GameUI").AddComponent<UIScript>();
        ui.extendedControls = extended;
        var lines = ui.InstructionLines();
        // The tilt line must match a whole entry, and the next check makes sure the W and S hint
        // appears in the extended scheme only.
        Assert.Contains(tiltLine, lines);
        Assert.Equal(extended, lines.Any(l => l.Contains("W and S", StringComparison.Ordinal)));
        Assert.Equal(scheme, ui.ControlSchemeName());
    }

    [Fact]
    public void The_coin_counter_climbs_from_below_zero_so_100_coins_at_once_show_20_37_50_61_and_stop_at_100()
    {
        using var host = new GameTestHost();
        var ui = new GameObject("GameUI").AddComponent<UIScript>();
        ui.SetupRide(null!, null, Guid.NewGuid(), null);
        Assert.Equal("0", ui.coinText);
        ui.coins = 100;
        var shown = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            host.Frames(1);
            shown.Add(ui.coinText);
        }
        // The gap to 100 shrinks by about a fifth each frame: 80, 63, 50, 39. The last check makes
        // sure the count arrives at 100 and does not stop just short.
        Assert.Equal(["20", "37", "50", "61"], shown.Take(4));
        Assert.Equal("100", shown[^1]);
    }
}
