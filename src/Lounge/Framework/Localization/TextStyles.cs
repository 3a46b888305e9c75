/*
 * Selects the casing ATextTranslator applies; Normal, like an undefined value, leaves the text
 * unchanged.
 */
namespace Lounge.Framework.Localization;

public enum TextStyles
{
    Normal = 0,
    Uppercase = 1,
    Lowercase = 2,
}
