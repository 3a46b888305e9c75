/*
 * Platforms the engine tells apart; Unknown is the default value.
 */
namespace Lounge.Engine;

public enum RuntimePlatform
{
    Unknown,
    Linux,
    Windows,
    MacOS,
    Android,
    IPhone,
    Console,
}
