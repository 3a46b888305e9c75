namespace Lounge.Platform.Attribution;

/// <summary>Receives the links the SDK resolves, on the device's main thread.</summary>
public interface ISingularLinkHandler
{
    void OnSingularLinkResolved(SingularLinkParams linkParams);
}
