using Lounge.Engine;

namespace Lounge.Framework.Build;

/// <summary>Hides its object outside demo builds, and always on phones and iPhones.</summary>
public sealed class DisableObjectIfNotDemo : Behaviour
{
    public ZelkBuildSettings? buildSettings;

    protected override void Start()
    {
        if (ZelkBuildSettings.IsMobilePlayer || buildSettings is null || !buildSettings.IsDemo) GameObject.SetActive(false);
    }
}
