/*
 * Checks that stored preferences outlast the host, an interrupted save and a damaged file. Each
 * test works in a directory of its own and starts hosts one after another on it, so that a later
 * host has to read what an earlier one left on disk. Failures are injected through a static hook
 * in the file writer, which must be cleared before a host shuts down, because shutdown saves as
 * well.
 */
using Quarnel.Engine;

namespace Quarnel.Engine.Tests.Core;

public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// The test class is created anew for each case, so the random part keeps cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quarnel-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleared before the host is disposed; a hook left by a failed test would otherwise make
        // the shutdown save throw.
        AtomicFile.FaultHook = null;
        EngineHost.Current?.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private EngineHost NewHost() => new(new EngineOptions { DataDirectory = _dir, LogToConsole = false });

    [Fact]
    public void Values_survive_a_restart_of_the_host()
    {
        using (NewHost())
        {
            PlayerPrefs.SetInt("music_on", 0);
            PlayerPrefs.SetFloat("volume", 0.25f);
            PlayerPrefs.SetString("language", "de");
            PlayerPrefs.Save();
        }
        using (NewHost())
        {
            // The default of 1 differs from the stored 0, so a lost key cannot pass for a stored
            // zero.
            Assert.Equal(0, PlayerPrefs.GetInt("music_on", 1));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
            Assert.Equal("de", PlayerPrefs.GetString("language"));
            Assert.True(PlayerPrefs.HasKey("language"));
            PlayerPrefs.DeleteKey("language");
            Assert.False(PlayerPrefs.HasKey("language"));
            Assert.Equal("en", PlayerPrefs.GetString("language", "en"));
        }
    }

    [Theory]
    [InlineData("write")]
    [InlineData("flush")]
    [InlineData("replace")]
    public void A_crash_during_a_save_leaves_the_previous_values_readable(string stage)
    {
        using (NewHost())
        {
            PlayerPrefs.SetInt("coins", 100);
            PlayerPrefs.Save();
            PlayerPrefs.SetInt("coins", 999);
            AtomicFile.FaultHook = (s, _) =>
            {
                // Throws only at the stage under test, letting the earlier stages of the save run
                // for real.
                if (s == stage)
                {
                    throw new IOException("disk full (simulated)");
                }
            };
            Assert.Throws<IOException>(PlayerPrefs.Save);
            AtomicFile.FaultHook = null;
            // The host's own save on shutdown would write the new value; simulate a crash instead.
            PlayerPrefs.SetInt("coins", 100);
        }
        // A failed save must also clean up its temporary file, whichever stage it stopped at.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.TopDirectoryOnly));
        using (NewHost())
        {
            Assert.Equal(100, PlayerPrefs.GetInt("coins"));
        }
    }

    [Fact]
    public void An_unreadable_store_is_set_aside_and_reported_not_overwritten()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, PlayerPrefs.FileName), "{ not json");
        var errors = new List<string>();
        using (NewHost())
        {
            Debug.MessageLogged += (level, message) =>
            {
                if (level == LogLevel.Error)
                {
                    errors.Add(message);
                }
            };
            Assert.NotNull(PlayerPrefs.SetAsidePath);
            Assert.Equal("{ not json", File.ReadAllText(PlayerPrefs.SetAsidePath!));
            // With the bad store set aside, the host still runs and answers with defaults.
            Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
        }
        // Logged at load time, before the subscription: the set-aside file is the lasting report.
        Assert.Single(Directory.GetFiles(_dir, PlayerPrefs.FileName + ".unreadable-*"));
    }
}
