using Quarnel.Engine;

/// <summary>Graphics device names reported at the session start and to analytics, as the running backend knows them.</summary>
public static class SystemInfoText
{
    public static string GraphicsDeviceVendor => DeviceInfo.Current.GpuVendor;

    public static string GraphicsDeviceName => DeviceInfo.Current.GpuName;
}
