using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Raylib;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Screens.Host.InGame;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Lounge.UI.Screens;

namespace Lounge.WindowProbe;

/// <summary>
/// A game's host in a real 1280×720 window for a probe that phones of the app join: the whole host (splash, login,
/// room on loopback with the online services served on the given port), logging to "logs/lounge.log" of the folder,
/// stepped until the window closes or the time is up, with the probe's own step after each frame.
/// </summary>
internal static class LoopbackHostProbe
{
    /// <param name="drive">The probe's step: takes its stage and gives the next, run in the device after each frame.</param>
    public static int Run(string title, string uniqueId, string folder, int port, TimeSpan limit, Func<int, int> drive)
    {
        var facts = new DeviceFacts
        {
            Kind = DeviceKind.Desktop,
            Model = "Desktop",
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Dpi = 96,
            Orientation = ScreenOrientation.LandscapeLeft,
            PersistentDataPath = Path.Combine(folder, "device"),
            UniqueId = uniqueId,
            // From the locale (LANG), so a test may run the host in another language; English when it names none.
            SystemLanguage = SystemLanguages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture) is var language and not SystemLanguage.Unknown
                ? language
                : SystemLanguage.English,
        };
        using var fileLog = new FileLogSink(Path.Combine(folder, "logs", "lounge.log"));
        using var window = new RaylibWindow(title, facts);
        using var renderer = new RaylibRenderer();
        var runtime = new DeviceRuntime(new DeviceOptions { Name = "host", Facts = facts, Renderer = renderer, InputSource = new RaylibInput(window), LogSink = fileLog });
        EosSocketServer? server = null;
        runtime.Run(() =>
        {
            EosSettings.ConfigFolder = AssetLoader.DataFolder;
            var service = new EosService();
            EosSettings.Backend = new InProcessEosBackend(service);
            server = new EosSocketServer(service, new EosSocketServerOptions { BindAddress = System.Net.IPAddress.Loopback, Port = port });
            server.Start();
            LoungeComposition.Start(runtime, withScreens: true);
        });
        var stage = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!window.ShouldClose && clock.Elapsed < limit)
        {
            runtime.Step();
            runtime.Run(() => stage = drive(stage));
        }
        runtime.Dispose();
        server?.Dispose();
        return 0;
    }

    /// <summary>
    /// True once a phone has joined and no modal is open (the host's welcome or onboarding is closed as the person at
    /// the host would), having added the bots.
    /// </summary>
    public static bool PhoneJoined(int bots)
    {
        if (NetworkPlayersController.DoesInstanceExist() is not { } players || !players.PlayersData.Values.Any(p => p.IsMobile)) return false;
        if (ZelkScreenController.DoesInstanceExist() is { ActiveModalScreen: { } modal })
        {
            modal.CloseModalScreen();
            return false;
        }
        for (var i = 0; i < bots; i++) BotPlayersController.Instance?.AddBotPlayer();
        return true;
    }

    /// <summary>Loads the catalogue's game of that alias as the activity; false until it can.</summary>
    public static bool TryLoadGame(string alias) =>
        GameDataController.Instance?.GameConfig?.MiniGameConfigs.FirstOrDefault(g => g.Alias == alias) is { } asset && ActivityController.Instance!.TryLoadActivity(asset);

    /// <summary>
    /// Presses the setup overlay's Start once the overlay has been up for <paramref name="shownFor"/> (time for its
    /// screenshot), logging <paramref name="shownLog"/> when it first shows; false until the game has started.
    /// </summary>
    public sealed class SetupStart(string shownLog, TimeSpan shownFor)
    {
        private System.Diagnostics.Stopwatch? _shown;

        public bool TryStart()
        {
            if (EngineObject.FindFirstObjectByType<GameSetupScreen>() is not { IsScreenVisible: true } setup) return false;
            if (_shown is null)
            {
                _shown = System.Diagnostics.Stopwatch.StartNew();
                Log.Info(shownLog);
            }
            return _shown.Elapsed >= shownFor && setup.TryStartGame();
        }
    }
}
