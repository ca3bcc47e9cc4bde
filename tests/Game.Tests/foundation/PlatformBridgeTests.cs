/*
 * Checks what the platform layer answers on a desktop: build numbers, device queries, calls into
 * Java, and access to packaged files.
 */
using Quarnel.Core;
using Quarnel.Core.Android;
using Quarnel.Core.Extensions;

namespace Quarnel.Game.Tests;

public class PlatformBridgeTests
{
    [Theory]
    [InlineData(1020345, "10.20.345")]
    [InlineData(1000, "0.1.0")]
    [InlineData(0, "0.0.0")]
    public void Build_numbers_come_from_the_version_code(int code, string expected) => Assert.Equal(expected, ApplicationInfo.FormatBuildNumber(code));

    [Fact]
    public void The_desktop_reports_no_android_no_pc_edition_and_its_own_version()
    {
        Assert.Equal(Device.NotAndroid, Device.SdkInt);
        Assert.False(Device.IsPc);
        Assert.False(Device.IsTelevision);
        Assert.Null(Preferences.GetString("IABTCF_PurposeConsents"));
        var version = Version.Parse(Quarnel.Engine.Application.Version);
        // Only three parts are compared, so a fourth in the engine version is ignored.
        Assert.Equal($"{version.Major}.{version.Minor}.{version.Build}", ApplicationInfo.BuildNumber);
        Assert.Throws<PlatformNotSupportedException>(() => Java.CallStatic<int>("com.example.Missing", "nothing"));
    }

    [Fact]
    public async Task Packaged_files_are_the_content_folder_and_nothing_outside_it()
    {
        Assert.Contains("forest.json", StreamingAssets.List("worlds"));
        var settings = await StreamingAssets.ReadAsync("settings.json");
        Assert.Contains("\"freeVehicleId\"", System.Text.Encoding.UTF8.GetString(settings));

        Assert.Throws<ArgumentException>(() => StreamingAssets.List("../src"));
        await Assert.ThrowsAsync<ArgumentException>(() => StreamingAssets.ReadAsync("/etc/passwd"));
        // Starts in a valid folder but climbs above the content root, so checking only how a path
        // begins would not catch it.
        await Assert.ThrowsAsync<ArgumentException>(() => StreamingAssets.ReadAsync("worlds/../../README.md"));
    }
}
