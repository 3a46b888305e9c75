/*
 * Fixes an explicit number for each distribution channel, so reordering the members changes no
 * value; an unset field reads as NotSpecified.
 */
namespace Lounge.Services.Backend;

/// <summary>The build's distribution store, a build setting.</summary>
public enum Store
{
    NotSpecified = 0,
    GooglePlay = 1,
    AmazonApps = 2,
    SamsungApps = 3,
    UDP = 4,
    MacAppStore = 5,
    AppleAppStore = 6,
    WinRT = 7,
    fake = 8,
    Catappult = 9,
    Huawei = 10,
    Bemobi = 11,
    Steam = 12,
    DrmFree = 13,
    SteamDemo = 14,
    Cloud = 15,
}
