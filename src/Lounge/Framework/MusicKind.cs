/*
 * Declares a music selector whose single value, MainMenu, is also the default.
 */
namespace Lounge.Framework;

public enum MusicKind
{
    MainMenu = 0,
}
