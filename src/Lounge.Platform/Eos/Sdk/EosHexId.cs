/*
 * Gives user identifiers value equality, so separately parsed ids with the same text find the same
 * entry, as in the token dictionary of AuthInterface.
 */
namespace Lounge.Platform.Eos.Sdk;

/// <summary>Base of the services' user identifiers: 32 lower-case hexadecimal digits, compared by text and kind.</summary>
public abstract class EosHexId
{
    private readonly string _text;

    /// <summary>
    /// Stores the text unchecked, so a derived type must validate and lower-case it first, as
    /// EpicAccountId.FromString does; comparison is case-sensitive.
    /// </summary>
    private protected EosHexId(string text) => _text = text;

    public sealed override string ToString() => _text;

    /// <summary>
    /// The type check keeps ids of different kinds unequal even when their digits match.
    /// </summary>
    public sealed override bool Equals(object? obj) =>
        obj is EosHexId other && other.GetType() == GetType() && string.Equals(_text, other._text, StringComparison.Ordinal);

    public sealed override int GetHashCode() => StringComparer.Ordinal.GetHashCode(_text);

    public static bool operator ==(EosHexId? a, EosHexId? b) => Equals(a, b);

    public static bool operator !=(EosHexId? a, EosHexId? b) => !Equals(a, b);
}
