using System.Diagnostics.CodeAnalysis;

namespace Lounge.Platform.Eos.Sdk;

/// <summary>A user of the Connect login; its text form is what lobbies report as owner and peers address.</summary>
public sealed class ProductUserId : EosHexId
{
    private ProductUserId(string text) : base(text) { }

    /// <summary>Parses the text form; null when it is not 32 hexadecimal digits.</summary>
    public static ProductUserId? FromString(string? text) => EosIds.IsHex32(text) ? new ProductUserId(text!.ToLowerInvariant()) : null;

    public static bool TryParse(string? text, [NotNullWhen(true)] out ProductUserId? id) => (id = FromString(text)) is not null;

    internal static ProductUserId NewRandom() => new(EosIds.NewHex32());
}
