/// <summary>Graphics device names reported at the session start; the window backend fills them when it knows them.</summary>
public static class SystemInfoText
{
    public static string GraphicsDeviceVendor { get; set; } = "unknown";

    public static string GraphicsDeviceName { get; set; } = "unknown";
}
