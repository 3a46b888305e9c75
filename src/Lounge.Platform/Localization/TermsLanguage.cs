namespace Lounge.Platform.Localization;

/// <summary>One language of the package: its name (for example "Portuguese"), its code ("pt") and its terms by key.</summary>
public sealed class TermsLanguage
{
    public TermsLanguage(string name, string code, IReadOnlyDictionary<string, string> terms)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Code = code ?? "";
        Terms = terms ?? throw new ArgumentNullException(nameof(terms));
    }

    public string Name { get; }
    public string Code { get; }
    public IReadOnlyDictionary<string, string> Terms { get; }
}
