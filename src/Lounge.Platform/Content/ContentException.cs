namespace Lounge.Platform.Content;

/// <summary>Why a content operation failed: a bad catalogue, a missing asset, a type mismatch, a bad address.</summary>
public class ContentException : Exception
{
    public ContentException(string message) : base(message)
    {
    }

    public ContentException(string message, Exception? inner) : base(message, inner)
    {
    }
}
