namespace Quarnel.Core.Android;

/// <summary>Device facts. On the desktop: not Android, no television mode, no play services.</summary>
public static class Device
{
    /// <summary>The platform API level reported when the game does not run on Android.</summary>
    public const int NotAndroid = 0;

    public static bool IsAndroid => false;

    /// <summary>The Android API level; <see cref="NotAndroid"/> on the desktop.</summary>
    public static int SdkInt => Java.GetStatic<int>("android.os.Build$VERSION", "SDK_INT");

    /// <summary>Whether the game runs in the PC edition of the mobile games environment (never, on the desktop build).</summary>
    public static bool IsPc => PackageManager.HasSystemFeature("com.google.android.play.feature.HPE_EXPERIENCE");

    /// <summary>Whether the device is a television in its television interface mode.</summary>
    public static bool IsTelevision => false;

    /// <summary>Whether the mobile play services (sign-in, achievements) are present.</summary>
    public static bool PlayServicesAvailable => false;
}
