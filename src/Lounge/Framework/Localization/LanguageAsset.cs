using Lounge.Engine;

namespace Lounge.Framework.Localization;

/// <summary>One interface language a build offers: its kind, its flag picture and its display text.</summary>
public sealed class LanguageAsset : DataAsset
{
    public ZelkLanguage Kind { get; set; }

    /// <summary>The content key of the language's flag picture.</summary>
    public string Flag { get; set; } = "";

    public string TextLanguage { get; set; } = "";
}
