namespace Lounge.Platform.Launcher;

/// <summary>Hands a checked link to the system's handler (the desktop's browser, a store app).</summary>
public interface IUrlLauncher
{
    /// <summary>Starts opening the link without waiting for it; false with the reason when it could not even start.</summary>
    bool TryOpen(string url, out string? error);
}
