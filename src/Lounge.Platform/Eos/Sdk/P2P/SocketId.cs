namespace Lounge.Platform.Eos.Sdk.P2P;

/// <summary>
/// Names one peer-to-peer socket between two users: 1 to 32 characters of letters, digits and "-_+=.". A connection
/// is one socket between two users; each has its own acceptance and its own order of packets.
/// </summary>
public readonly record struct SocketId(string SocketName)
{
    public const int MaxLength = 32;

    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '+' or '=' or '.')) return false;
        return true;
    }
}
