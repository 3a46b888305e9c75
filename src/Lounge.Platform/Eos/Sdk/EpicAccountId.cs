using System.Diagnostics.CodeAnalysis;

namespace Lounge.Platform.Eos.Sdk;

/// <summary>An account of the developer (Auth) login.</summary>
public sealed class EpicAccountId : EosHexId
{
    private EpicAccountId(string text) : base(text) { }

    /// <summary>Parses the text form; null when it is not 32 hexadecimal digits.</summary>
    public static EpicAccountId? FromString(string? text) => EosIds.IsHex32(text) ? new EpicAccountId(text!.ToLowerInvariant()) : null;

    public static bool TryParse(string? text, [NotNullWhen(true)] out EpicAccountId? id) => (id = FromString(text)) is not null;

    internal static EpicAccountId NewRandom() => new(EosIds.NewHex32());
}
