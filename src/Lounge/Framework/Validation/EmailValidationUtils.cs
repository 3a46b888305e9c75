using System.Text.RegularExpressions;

namespace Lounge.Framework.Validation;

public static class EmailValidationUtils
{
    public const string EmailPattern = """^(?!\.)("([^"\r\\]|\\["\r\\])*"|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\.)\.)*)(?<!\.)@[a-z0-9][\w\.-]*[a-z0-9]\.[a-z][a-z\.]*[a-z]$""";

    // Immutable once built; compiled on first use.
    private static readonly Lazy<Regex> Email = new(static () => new Regex(EmailPattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant));

    public static bool IsEmailFormatValid(string? email) => !string.IsNullOrEmpty(email) && Email.Value.IsMatch(email);
}
