using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Raylib;
using Lounge.Framework.Core;
using Lounge.Platform.Eos;
using Lounge.Screens.Host;
using Lounge.Services;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;

namespace Lounge.WindowProbe;

/// <summary>The host app started in a probe's window as the app starts it, with its own online services in process.</summary>
internal static class ProbeHost
{
    /// <summary>
    /// A desktop device of the window's size logging to the console, the display backed by the window, EOS in process,
    /// the other services without latency under the folder's "cloud", then the system's start-up with its screens.
    /// </summary>
    /// <param name="beforeStart">Runs in the device before the start-up.</param>
    public static ProbeWindow Start(string output, string title, string uniqueId, int width, int height, SystemLanguage language, Action? beforeStart = null)
    {
        var facts = new DeviceFacts
        {
            Kind = DeviceKind.Desktop,
            ScreenWidth = width,
            ScreenHeight = height,
            Dpi = 96,
            UniqueId = uniqueId,
            PersistentDataPath = Directory.CreateDirectory(Path.Combine(output, "device")).FullName,
            SystemLanguage = language,
        };
        var probe = new ProbeWindow(output, title, facts, "host", log: new ConsoleLogSink());
        try
        {
            var eos = new EosService();
            probe.Runtime.Run(() =>
            {
                new RaylibDisplay(probe.Window).Attach();
                EosSettings.Backend = new InProcessEosBackend(eos);
                EosSettings.ConfigFolder = AssetLoader.DataFolder;
                beforeStart?.Invoke();
            });
            ServicePlatform.Configure(probe.Runtime, Path.Combine(output, "cloud"), s => s.LatencySeconds = 0);
            LoungeComposition.Start(probe.Runtime, withScreens: true);
            return probe;
        }
        catch
        {
            probe.Dispose();
            throw;
        }
    }

    public static MainMenuServerScreen? Menu() => EngineObject.FindFirstObjectByType<MainMenuServerScreen>();
}
