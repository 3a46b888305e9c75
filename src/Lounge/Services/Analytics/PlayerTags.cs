/*
 * Holds the property names that describe the device, the installed app and the campaign it came
 * from.
 */
namespace Lounge.Services.Analytics;

/// <summary>Device user-property names.</summary>
public static class PlayerTags
{
    public const string Platform = "Platform";
    public const string Resolution = "Resolution";
    public const string DeviceModel = "DeviceModel";
    public const string GraphicsDeviceName = "GraphicsDeviceName";
    public const string AppVersion = "AppVersion";
    public const string AppInstallMode = "AppInstallMode";
    public const string IsDemoVersion = "IsDemoVersion";
    /// <summary>
    /// These three keep the lower-case spelling of web campaign tags, unlike the names above.
    /// </summary>
    public const string UtmSource = "utm_source";
    public const string UtmCampaign = "utm_campaign";
    public const string UtmMedium = "utm_medium";
}
