namespace Lounge.Engine.Rendering;

/// <summary>One frame's times in seconds: the CPU's work of the frame and the graphics device's work of its drawing.</summary>
public readonly record struct FrameTiming(double CpuFrameTime, double GpuFrameTime);
