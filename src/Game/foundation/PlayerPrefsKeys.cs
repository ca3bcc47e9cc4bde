/// <summary>Every preference key of the game (booleans are stored as the integers <see cref="True"/> and <see cref="False"/>).</summary>
public static class PlayerPrefsKeys
{
    /// <summary>
    /// PlayerPrefsHelper.GetBool and BoolValue compare with exactly this number, so a stored 2
    /// reads as false.
    /// </summary>
    public const int True = 1;
    public const int False = 0;
    /// <summary>
    /// The texts, not the constant names, identify stored values; changing one makes values already
    /// saved under it unreachable.
    /// </summary>
    public const string PlayerId = "PlayerId";
    public const string RecoveryProfile = "RecoveryProfile";
    public const string RecoveryDevice = "RecoveryDevice";
    /// <summary>
    /// This and the next three keys have defaults in PlayerPrefsHelper, so RestoreDefaults deletes
    /// their stored values.
    /// </summary>
    public const string GhostEnabled = "GhostEnabled";
    public const string SaveBatteryEnabled = "SaveBatteryEnabled";
    public const string LimitZoomEnabled = "LimitZoomEnabled";
    public const string ExtendedControlsEnabled = "ExtendedControlsEnabled";
    public const string RatePromptTag = "RatePrompt";
    public const string FriendsBadgeTag = "FriendsBadge2";
    public const string ShowAppOpenAds = "ShowAppOpenAds";
    public const string LastAppOpenAdImpression = "LastAppOpenAdImpression";
    public const string Outfit = "Outfit";
    public const string Headgear = "Headgear";
    public const string VehicleLiveryPrefix = "VehicleLivery-";
    public const string SelectedWorld = "SelectedWorld";
    public const string LastWorld = "last_world";
    public const string LastVehicle = "last_vehicle";
    public const string LeaderboardScope = "leaderboardScope";
    public const string MusicOn = "music_on";
    public const string SfxOn = "sfx_on";
    public const string Language = "language";
    public const string NotificationsService = "NotificationsService";
    public const string NotificationsToken = "NotificationsToken";
    /// <summary>
    /// PlayerPrefsHelper.MessageKey puts this before a tag, so "RatePrompt" is stored as
    /// "Message-RatePrompt" with the application version as its value. Changing the prefix would
    /// make messages already shown count as not shown.
    /// </summary>
    public const string MessagePrefix = "Message-";
    public const string InstallReferrerCollected = "QV-Analytics-InstallReferrerCollected";
    public const string DebugStyleIdentifiers = "DebugStyleIdentifiers";

    /// <summary>
    /// The device's own random identifier (32 hexadecimal digits), reported to the game server as the device
    /// identifier. Owner: the server client, which creates it on first use; default: empty (none yet).
    /// </summary>
    public const string DeviceIdentifier = "device_identifier";

    /// <summary>The four player settings, in the order the settings panel shows them.</summary>
    public static readonly string[] SettingsKeys = [GhostEnabled, SaveBatteryEnabled, LimitZoomEnabled, ExtendedControlsEnabled];
}
