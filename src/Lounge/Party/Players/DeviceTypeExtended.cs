namespace Lounge.Party.Players;

/// <summary>What a device is, as far as its role goes: a phone is a controller, everything else hosts.</summary>
public enum DeviceTypeExtended
{
    NotSet = 0,
    Desktop = 1,
    Console = 2,
    Mobile_Phone = 3,
    Mobile_Tablet = 4,
}
