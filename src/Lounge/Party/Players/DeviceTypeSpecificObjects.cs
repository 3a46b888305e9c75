using Lounge.Engine;

namespace Lounge.Party.Players;

/// <summary>Shows the mobile objects on phones and tablets and the desktop objects elsewhere, once when its scene starts.</summary>
public sealed class DeviceTypeSpecificObjects : Behaviour
{
    public GameObject?[] desktopObjects = [];
    public GameObject?[] mobileObjects = [];

    protected override void Start()
    {
        var type = DeviceTypeDetector.GetDeviceType();
        var mobile = type is DeviceTypeExtended.Mobile_Phone or DeviceTypeExtended.Mobile_Tablet;
        foreach (var go in mobileObjects)
            if (EngineObject.IsAlive(go)) go.SetActive(mobile);
        foreach (var go in desktopObjects)
            if (EngineObject.IsAlive(go)) go.SetActive(!mobile);
    }
}
