using Lounge.Engine.Logging;
using Lounge.Framework.Development;
using Lounge.Platform.DebugPanel;

namespace Lounge.Party.DevTools;

/// <summary>The party's developer status: a developer gets the debug panel with the developers' options page.</summary>
public sealed class KumbaraDevToolsController : DevToolsController
{
    public const string DevStatusLog = "KumbaraDevToolsController.OnDevStatusChanged: {0}";

    protected override void OnDevStatusChanged(bool isDevUser)
    {
        Log.Info(DevStatusLog, isDevUser);
        base.OnDevStatusChanged(isDevUser);
        if (!isDevUser) return;
        DebugPanelDevice.Initialize();
        DevelopmentDebugOptions.OnStartup();
    }
}
