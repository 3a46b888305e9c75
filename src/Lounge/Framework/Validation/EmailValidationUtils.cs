using System.Text.RegularExpressions;

namespace Lounge.Framework.Validation;

public static class EmailValidationUtils
{
    public const string EmailPattern = """^(?!\.)("([^"\r\\]|\\["\r\\])*"|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\.)\.)*)(?<!\.)@[a-z0-9][\w\.-]*[a-z0-9]\.[a-z][a-z\.]*[a-z]$""";

    // Immutable once built; compiled on first use. Case-insensitive matching is done by naming both cases in the
    // letter classes: .NET's case-insensitive [a-z] also matches letters outside ASCII that fold to one
    // (U+212A KELVIN SIGN), and the rule takes ASCII letters only.
    private static readonly Lazy<Regex> Email = new(static () =>
        new Regex(EmailPattern.Replace("a-z", "a-zA-Z", StringComparison.Ordinal), RegexOptions.CultureInvariant));

    public static bool IsEmailFormatValid(string? email) => !string.IsNullOrEmpty(email) && Email.Value.IsMatch(email);
}
