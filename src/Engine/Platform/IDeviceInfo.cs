namespace Quarnel.Engine;

/// <summary>What the game may report about the machine it runs on; the backend that knows the hardware provides it.</summary>
public interface IDeviceInfo
{
    /// <summary>The graphics driver's vendor ("none" without a display).</summary>
    string GpuVendor { get; }

    /// <summary>The graphics device's name ("none" without a display).</summary>
    string GpuName { get; }

    /// <summary>The operating system's own description.</summary>
    string OperatingSystem { get; }

    /// <summary>The screen's size in pixels (0 × 0 without a display).</summary>
    (int Width, int Height) Screen { get; }
}
