namespace Lounge.Engine.Rendering;

/// <summary>The graphics API, device name and vendor a renderer draws with, as version texts and analytics name them.</summary>
public readonly record struct GraphicsDeviceInfo(string Api, string DeviceName, string Vendor)
{
    public static readonly GraphicsDeviceInfo Unknown = new("Unknown", "Unknown", "Unknown");

    /// <summary>A headless device's: the null renderer, which draws nothing.</summary>
    public static readonly GraphicsDeviceInfo Null = new("Null", "Null Renderer", "None");

    /// <summary>What the device draws with: its renderer's device, or the null renderer when it has none.</summary>
    public static GraphicsDeviceInfo Of(IRenderer? renderer) => renderer?.GraphicsDevice ?? Null;
}
