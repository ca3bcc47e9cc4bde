namespace Quarnel.Engine.Rendering;

/// <summary>Times of one finished frame in milliseconds; 0 or less when not measured.</summary>
public readonly record struct FrameTiming(double GpuFrameTime, double CpuMainThreadFrameTime, double CpuRenderThreadFrameTime, int FrameCount);
