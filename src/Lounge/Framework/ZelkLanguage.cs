/*
 * Fixes each language's number explicitly; an unset field reads as English, zero.
 */
namespace Lounge.Framework;

public enum ZelkLanguage
{
    English = 0,
    Portuguese = 1,
    Spanish = 2,
}
