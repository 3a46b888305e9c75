/*
 * Classifies a device; Unknown is 0, so default values read as it.
 */
namespace Lounge.Engine;

public enum DeviceKind
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}
