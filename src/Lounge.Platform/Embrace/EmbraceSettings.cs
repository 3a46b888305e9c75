using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Embrace;

/// <summary>The session-analytics stand-in of one device. Nothing of it answers, so only the folder and the clock matter.</summary>
public sealed class EmbraceSettings : LocalCloudSettings
{
}
