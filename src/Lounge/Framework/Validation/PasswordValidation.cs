/*
 * Tests a password one rule at a time against shared patterns and stops at the first failure, so
 * the caller gets a single result to report.
 */
using System.Text.RegularExpressions;

namespace Lounge.Framework.Validation;

public static class PasswordValidation
{
    private static readonly Regex Digit = new("^.*[0-9].*$", RegexOptions.CultureInvariant);
    private static readonly Regex Lower = new("^.*[a-z].*$", RegexOptions.CultureInvariant);
    private static readonly Regex Upper = new("^.*[A-Z].*$", RegexOptions.CultureInvariant);
    /// <summary>
    /// "abc12" fails and "abc123" passes.
    /// </summary>
    private static readonly Regex MinimumLength = new("^.{6,}$", RegexOptions.CultureInvariant);

    /// <summary>The first rule the password breaks, in the order digit, letter, length; never <c>None</c>.</summary>
    public static PasswordValidationFeedback ValidatePasswordFormat(string? password)
    {
        if (string.IsNullOrEmpty(password)) return PasswordValidationFeedback.Empty;
        // The order decides the answer when several rules are broken: "abc" is also too short but
        // gives MissingNumber.
        if (!Digit.IsMatch(password)) return PasswordValidationFeedback.MissingNumber;
        // One ASCII letter of either case is enough; "é12345" gives MissingCharacter.
        if (!Lower.IsMatch(password) && !Upper.IsMatch(password)) return PasswordValidationFeedback.MissingCharacter;
        if (!MinimumLength.IsMatch(password)) return PasswordValidationFeedback.MissingMinimumCharactersRequired;
        return PasswordValidationFeedback.Valid;
    }
}
