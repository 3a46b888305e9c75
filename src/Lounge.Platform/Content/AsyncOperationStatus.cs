namespace Lounge.Platform.Content;

/// <summary>Where a content operation stands: still running, or how it ended.</summary>
public enum AsyncOperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
