using Lounge.Engine;

using Lounge.Framework.Core;
namespace Lounge.Framework.Runtime;

/// <summary>Shows its target objects only on one platform.</summary>
public sealed class PlatformSpecificObjects : ZelkBehaviour
{
    public GameObject?[] targetObjects = [];
    public RuntimePlatform targetPlatform = RuntimePlatform.IPhone;

    /// <summary>Read only by the content editor.</summary>
    public bool forceEnableInEditor = true;

    protected override void Awake() => Apply();

    /// <summary>The content editor's reset.</summary>
    public void Reset() => Apply();

    private void Apply()
    {
        var show = Application.Platform == targetPlatform;
        foreach (var target in targetObjects)
            if (target is not null && target && target.ActiveSelf != show) target.SetActive(show);
    }
}
