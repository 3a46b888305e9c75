namespace Lounge.Platform.Content;

/// <summary>The key names nothing in the catalogue (or nothing of the requested type).</summary>
public sealed class InvalidKeyException(object? key, string message) : ContentException(message)
{
    public object? Key { get; } = key;
}
