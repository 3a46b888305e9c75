namespace Lounge.UI.Overlays;

/// <summary>Where loaded content came from, as the requesters of a loading overlay tell it.</summary>
public enum ZelkLoadingSource
{
    UnknownSource = 0,
    Memory = 1,
    Apk = 2,
    DeviceStorage = 3,
    ExternalStorage = 4,
    Network = 5,
    ShaderCompilation = 6,
    PreActivity = 7,
    FirstTouchToFirstFrame = 8,
    TotalUserWaitForGroup = 9,
}
