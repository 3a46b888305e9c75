/*
 * Holds the result of ValidatePasswordFormat: valid, or the rule broken first.
 */
namespace Lounge.Framework.Validation;

public enum PasswordValidationFeedback
{
    None = 0,
    Valid = 1,
    Empty = 2,
    MissingNumber = 3,
    MissingCharacter = 4,
    MissingMinimumCharactersRequired = 6,
}
