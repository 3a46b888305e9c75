using Lounge.Engine;
using Lounge.UI.Screens;
using Lounge.Framework.Core;
namespace Lounge.Framework.Runtime;

/// <summary>Shows its debug objects only when a scene runs on its own, without the framework's controllers.</summary>
public sealed class SetDebugObjectsActivation : ZelkBehaviour
{
    public GameObject?[] debugObjects = [];

    protected override void Awake() => Apply();

    /// <summary>The content editor's reset.</summary>
    public void Reset() => Apply();

    private void Apply()
    {
        var standalone = ManagerController.DoesInstanceExist() is null && ZelkScreenController.DoesInstanceExist() is null;
        foreach (var target in debugObjects)
            if (target is not null && target && target.ActiveSelf != standalone) target.SetActive(standalone);
    }
}
