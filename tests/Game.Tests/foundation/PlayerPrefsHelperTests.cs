/*
 * Covers the layer that reads player preferences and falls back to a table of defaults, which the
 * server can extend. A stored value wins over a default, and a key with neither reads as false or
 * zero. The defaults table and the application version are static, so the class copies both before
 * a test and puts them back in Dispose.
 */
using Quarnel.Engine;

namespace Quarnel.Game.Tests;

public class PlayerPrefsHelperTests : IDisposable
{
    private readonly GameTestHost _host = new();
    /// <summary>
    /// A copy, not a reference: tests add entries to the static table, and those must not show up
    /// in the snapshot.
    /// </summary>
    private readonly Dictionary<string, object> _defaults = new(PlayerPrefsHelper.defaults);
    private readonly string _version = Application.Version;

    public void Dispose()
    {
        // Clearing first removes keys that a test added; writing the copy back alone would leave
        // them. The table is refilled in place, so it remains the same object for the code that
        // uses it.
        PlayerPrefsHelper.defaults.Clear();
        foreach (var (key, value) in _defaults)
        {
            PlayerPrefsHelper.defaults[key] = value;
        }
        Application.Version = _version;
        _host.Dispose();
    }

    [Fact]
    public void Fresh_install_reads_the_registered_defaults()
    {
        Assert.True(PlayerPrefsHelper.GetBool(PlayerPrefsKeys.GhostEnabled));
        Assert.False(PlayerPrefsHelper.GetBool(PlayerPrefsKeys.SaveBatteryEnabled));
        Assert.False(PlayerPrefsHelper.GetBool("NoSuchKey"));
        Assert.Equal(0, PlayerPrefsHelper.GetInt("NoSuchKey"));
        // The comparison includes the order of the keys, so a reordered list fails as well.
        Assert.Equal(
            [PlayerPrefsKeys.GhostEnabled, PlayerPrefsKeys.SaveBatteryEnabled, PlayerPrefsKeys.LimitZoomEnabled, PlayerPrefsKeys.ExtendedControlsEnabled],
            PlayerPrefsKeys.SettingsKeys);
    }

    [Fact]
    public void A_server_default_applies_until_the_player_stores_a_value()
    {
        // The server's number arrives as a long and still reads as a boolean, with 1 for true. A
        // null entry is left out of the table instead of being stored.
        PlayerPrefsHelper.SetDefaults(new Dictionary<string, object?> { [PlayerPrefsKeys.LimitZoomEnabled] = 1L, ["Skipped"] = null });

        Assert.True(PlayerPrefsHelper.GetBool(PlayerPrefsKeys.LimitZoomEnabled));
        Assert.False(PlayerPrefsHelper.defaults.ContainsKey("Skipped"));

        PlayerPrefsHelper.SetBool(PlayerPrefsKeys.LimitZoomEnabled, false);
        Assert.False(PlayerPrefsHelper.GetBool(PlayerPrefsKeys.LimitZoomEnabled));
        // The fallback of -1 tells a stored false from a missing key.
        Assert.Equal(PlayerPrefsKeys.False, PlayerPrefs.GetInt(PlayerPrefsKeys.LimitZoomEnabled, -1));
    }

    // A server default outside the 32-bit range saturates instead of failing each read.
    [Theory]
    [InlineData(5_000_000_000L, int.MaxValue)]
    [InlineData(-5_000_000_000L, int.MinValue)]
    [InlineData(1e12, int.MaxValue)]
    [InlineData("9999999999", int.MaxValue)]
    [InlineData(1.0, 1)]
    public void An_int_default_beyond_the_32_bit_range_saturates(object value, int expected)
    {
        // 5,000,000,000 is above the int maximum of 2,147,483,647 and is read as that maximum; its
        // negative gives the minimum. Doubles and numeric strings follow the same rule, while 1.0
        // fits and reads as 1.
        PlayerPrefsHelper.SetDefaults(new Dictionary<string, object?> { ["BigNumber"] = value });
        Assert.Equal(expected, PlayerPrefsHelper.GetInt("BigNumber"));
    }

    [Fact]
    public void Restoring_defaults_removes_only_keys_that_have_a_default()
    {
        // The stored 0 hides the default of 5 until the restore deletes the key, after which 5 is
        // read again. The restore deletes stored values and keeps the defaults table, and the
        // outfit survives because it has no default.
        PlayerPrefsHelper.SetDefault("ServerKey", 5);
        foreach (var key in PlayerPrefsKeys.SettingsKeys.Append("ServerKey"))
        {
            PlayerPrefs.SetInt(key, 0);
        }
        PlayerPrefs.SetString(PlayerPrefsKeys.Outfit, "racer");

        PlayerPrefsHelper.RestoreDefaults();

        Assert.All(PlayerPrefsKeys.SettingsKeys.Append("ServerKey"), key => Assert.False(PlayerPrefs.HasKey(key)));
        Assert.Equal("racer", PlayerPrefs.GetString(PlayerPrefsKeys.Outfit));
        Assert.Equal(5, PlayerPrefsHelper.GetInt("ServerKey"));
    }

    [Fact]
    public void A_message_counts_as_shown_in_its_version_or_in_any_version_when_asked()
    {
        Assert.False(PlayerPrefsHelper.IsMessageShown(PlayerPrefsKeys.RatePromptTag, anyVersion: true));
        Application.Version = "1.0.0";
        PlayerPrefsHelper.SetMessageShown(PlayerPrefsKeys.RatePromptTag);

        // The stored value is the version that showed the message, not a flag. After the change to
        // 1.1.0 the stored "1.0.0" no longer matches, but its presence is enough when any version
        // counts.
        Assert.Equal("1.0.0", PlayerPrefs.GetString("Message-RatePrompt"));
        Assert.True(PlayerPrefsHelper.IsMessageShown(PlayerPrefsKeys.RatePromptTag));
        Application.Version = "1.1.0";
        Assert.False(PlayerPrefsHelper.IsMessageShown(PlayerPrefsKeys.RatePromptTag));
        Assert.True(PlayerPrefsHelper.IsMessageShown(PlayerPrefsKeys.RatePromptTag, anyVersion: true));
    }

    [Fact]
    public void Uuids_read_empty_when_missing_and_fail_when_malformed()
    {
        Assert.Equal(Guid.Empty, PlayerPrefsHelper.GetGuid(PlayerPrefsKeys.RecoveryProfile));
        var id = Guid.NewGuid();
        PlayerPrefs.SetString(PlayerPrefsKeys.RecoveryProfile, id.ToString("D"));
        Assert.Equal(id, PlayerPrefsHelper.GetGuid(PlayerPrefsKeys.RecoveryProfile));
        // A missing identifier reads as the empty one, but a damaged one throws, so a caller can
        // tell the two cases apart.
        PlayerPrefs.SetString(PlayerPrefsKeys.RecoveryDevice, "not-a-uuid");
        Assert.Throws<FormatException>(() => PlayerPrefsHelper.GetGuid(PlayerPrefsKeys.RecoveryDevice));
    }
}
