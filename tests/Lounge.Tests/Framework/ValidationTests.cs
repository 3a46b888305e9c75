/*
 * Pins the rules for e-mail format and password format as tables of input and expected answer.
 * Each row goes straight to a static check, with no device or shared state, so a failing row names
 * the exact text whose treatment changed. The e-mail rows record accepted oddities as well as
 * refusals.
 */
using Lounge.Framework.Validation;
namespace Lounge.Tests.Framework;

public sealed class ValidationTests
{
    /// <summary>
    /// An empty local part and a trailing newline pass. U+212A, the Kelvin sign, passes inside the
    /// domain name but fails at its start, in the ending and at the start of the local part.
    /// </summary>
    [Theory]
    [InlineData("ab@cd.ef", true)]
    [InlineData("\"john doe\"@example.com", true)]
    [InlineData("JOHN.DOE@EXAMPLE.COM", true)]
    [InlineData("@example.com", true)]
    [InlineData("user@example.com\n", true)]
    [InlineData("first.last+tag@sub.example.org", true)]
    [InlineData("user@a.co", false)]
    [InlineData("user@example.c", false)]
    [InlineData("user@example.c0m", false)]
    [InlineData(".user@example.com", false)]
    [InlineData("user.@example.com", false)]
    [InlineData("us..er@example.com", false)]
    [InlineData("jöhn@example.com", false)]
    [InlineData("\u212Aate@example.com", false)]
    [InlineData("kate@\u212Aexample.com", false)]
    [InlineData("kate@example.\u212Am", false)]
    [InlineData("kate@example.co\u212A", false)]
    [InlineData("\u0130van@example.com", false)]
    [InlineData("\u017Fam@example.com", false)]
    [InlineData("kate@ex\u212Aample.com", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Email_format(string? email, bool valid) => Assert.Equal(valid, EmailValidationUtils.IsEmailFormatValid(email));

    /// <summary>
    /// Catches an edit that adds or drops a character, but not a swap that keeps the length.
    /// </summary>
    [Fact]
    public void The_email_expression_is_126_characters() => Assert.Equal(126, EmailValidationUtils.EmailPattern.Length);

    /// <summary>
    /// Null and empty give Empty, not the length answer, so that check comes first. Five characters
    /// fail and six pass, which puts the minimum at six.
    /// </summary>
    [Theory]
    [InlineData(null, PasswordValidationFeedback.Empty)]
    [InlineData("", PasswordValidationFeedback.Empty)]
    [InlineData("ab12c", PasswordValidationFeedback.MissingMinimumCharactersRequired)]
    [InlineData("abcdef", PasswordValidationFeedback.MissingNumber)]
    [InlineData("123456", PasswordValidationFeedback.MissingCharacter)]
    [InlineData("abc123", PasswordValidationFeedback.Valid)]
    [InlineData("ABC123", PasswordValidationFeedback.Valid)]
    [InlineData("aBc123", PasswordValidationFeedback.Valid)]
    public void Password_rules_in_order(string? password, PasswordValidationFeedback expected) =>
        Assert.Equal(expected, PasswordValidation.ValidatePasswordFormat(password));
}
