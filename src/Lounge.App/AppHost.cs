using System.Net.Sockets;
using System.Runtime.InteropServices;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.Raylib;
using Lounge.Engine.Rendering;
using Lounge.Engine.Storage;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;

namespace Lounge.App;

/// <summary>
/// Runs one device in this process: reads the command line, checks for a display, builds the device runtime with
/// its data folder, preferences, log and backends, and steps it until the window closes, the game quits or the
/// frame budget is spent.
/// </summary>
internal static class AppHost
{
    public const string PrefsFileName = "prefs.json";

    /// <summary>The game time one headless frame takes.</summary>
    public const double HeadlessFrameSeconds = 1.0 / DefaultFrameRate;

    /// <summary>The rate headless frames are paced at when the game sets none.</summary>
    public const int DefaultFrameRate = 60;
    public static readonly string LogFile = Path.Combine("logs", "lounge.log");

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var (options, problem) = AppOptions.Parse(args);
        if (options is null)
        {
            error.WriteLine($"Lounge.App: {problem} (see --help)");
            return ExitCode.Usage;
        }
        if (options.ShowHelp)
        {
            output.Write(AppOptions.Usage);
            output.WriteLine();
            return ExitCode.Ok;
        }
        // Raylib takes the whole process down when it finds no display, so ask before the first raylib call.
        if (!options.Headless && !DisplayCheck.HasDisplay(out var reason))
        {
            error.WriteLine(NoDisplayMessage(reason));
            return ExitCode.NoDisplay;
        }

        string? dataDir = null;
        try
        {
            dataDir = DeviceSetup.DataDir(options);
            DeviceSetup.PrepareDataDir(dataDir);
            return RunDevice(options, dataDir);
        }
        catch (Exception e) when (IsDataFolderFault(e))
        {
            // Only what fails before the device runs lands here: the device's own faults are logged by Drive.
            error.WriteLine(DataFolderMessage(dataDir, e));
            return ExitCode.Failed;
        }
    }

    private static bool IsDataFolderFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException;

    /// <summary>The one line an unusable data folder prints on stderr.</summary>
    public static string DataFolderMessage(string? dataDir, Exception e) =>
        dataDir is null
            ? $"Lounge.App: cannot use the data folder: {e.Message}"
            : $"Lounge.App: cannot use the data folder \"{dataDir}\": {e.Message.TrimEnd()} Choose another folder with --data-dir.";

    public static string NoDisplayMessage(string reason) =>
        $"No display found ({reason}): run under a desktop session or X server, or pass --headless.";

    private static int RunDevice(AppOptions options, string dataDir)
    {
        using var fileLog = new FileLogSink(Path.Combine(dataDir, LogFile));
        var log = new CompositeLogSink(new ConsoleLogSink($"[{options.DeviceName}]"), fileLog);
        var (id, replacedId) = DeviceIdentity.LoadOrCreate(dataDir);
        var facts = DeviceSetup.CreateFacts(options, dataDir, id);
        DeviceOptions Device(IClock clock, IRenderer? renderer = null, IAudioBackend? audio = null, IInputSource? input = null) => new()
        {
            Name = options.DeviceName,
            Facts = facts,
            Clock = clock,
            PrefsFactory = () => new KeyValueStore(Path.Combine(dataDir, PrefsFileName)),
            LogSink = log,
            Renderer = renderer,
            Audio = audio,
            InputSource = input,
        };

        if (options.Headless)
        {
            // Nothing paces a headless run, so its time moves one frame's worth per step: N frames are N/60 s of the
            // game whatever the machine's speed, and timers (overlays, time-outs) behave as in a window.
            // Paced (unless --unpaced), a headless host waits for each frame's due time instead of spinning a core.
            var clock = new ManualClock();
            var headless = new DeviceRuntime(Device(clock, new NullRenderer(facts.ScreenWidth, facts.ScreenHeight)));
            var pacer = options.Unpaced ? null : new FramePacer();
            return Drive(headless, options, replacedId, () => false, () =>
            {
                pacer?.Wait(headless.TargetFrameRate > 0 ? headless.TargetFrameRate : DefaultFrameRate);
                clock.Advance(HeadlessFrameSeconds);
            });
        }

        // Opened hidden and shown with its first frame drawn, before the device's start-up runs (see StartupReveal).
        using var window = new RaylibWindow(DeviceSetup.WindowTitle(options), facts, hidden: true);
        var windowed = new DeviceRuntime(Device(new RealClock(), audio: new RaylibAudio(), input: new RaylibInput(window)));
        RaylibRenderer? renderer = null;
        try
        {
            // Made inside the device's scope so that a missing font is reported in the device's log.
            renderer = windowed.Run(() => new RaylibRenderer());
            windowed.Renderer = renderer;
            var backdrop = new StartupBackdrop(windowed);
            var shownAfter = windowed.Run(() => StartupReveal.ShowWithFirstFrame(window, renderer, backdrop.DrawGradient, windowed.ClearColor));
            windowed.Run(() => Log.Info(WindowShownLog, (int)shownAfter.TotalMilliseconds));
            backdrop.Attach();
            // Before the start-up loads the display settings, so that they reach the window.
            windowed.Run(() => new RaylibDisplay(window).Attach());
            _ = new WindowPause(new RaylibWindowState(), windowed);
            return Drive(windowed, options, replacedId, () => window.ShouldClose);
        }
        finally
        {
            windowed.Dispose();
            renderer?.Dispose();
        }
    }

    /// <summary>Steps the device until it should stop, then disposes it (which saves the preferences).</summary>
    private static int Drive(DeviceRuntime runtime, AppOptions options, string? replacedId, Func<bool> windowClosed, Action? beforeFrame = null)
    {
        var stopSignal = 0;
        void Quit(PosixSignalContext context)
        {
            // SIGINT (Ctrl+C) and SIGTERM end the loop after the current frame, so the shutdown is the window's: the
            // preferences are saved and the services closed. A second signal ends the process at once.
            if (Interlocked.CompareExchange(ref stopSignal, (int)context.Signal, 0) != 0) return;
            context.Cancel = true;
            runtime.RequestQuit();
        }

        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        var frames = 0;
        EosSocketServer? eosServer = null;
        using var stepLog = Environment.GetEnvironmentVariable(FrameStepsVariable) is { Length: > 0 } stepPath ? new StreamWriter(StepFile(stepPath, options)) : null;
        var startClock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            runtime.Run(() => LogStart(runtime.Facts, options, replacedId));
            Lounge.Services.ServicePlatform.ConfigureFromEnvironment(runtime);
            // A headless run is a smoke test: it never opens the desktop's browser.
            if (!options.Headless) runtime.Run(() => Lounge.Platform.Launcher.UrlLauncher.Install(new Lounge.Platform.Launcher.SystemUrlLauncher()));
            eosServer = StartOnlineServices(runtime, options);
            Lounge.Composition.LoungeComposition.Start(runtime, withScreens: true);
            if (options.Link is { } link) runtime.Run(() => Lounge.Platform.Attribution.SingularSdk.OpenLink(link));
            if (options.Camera is { } camera) runtime.Run(() => Lounge.Platform.Camera.CameraPlatform.Install(new Lounge.Platform.Camera.ImageCameraSystem(camera)));
            if (stepLog is not null)
            {
                stepLog.WriteLine(FormattableString.Invariant($"# start-up before the first frame: {startClock.Elapsed.TotalMilliseconds:F3} ms"));
                stepLog.WriteLine(FrameStepTimer.Header);
                runtime.StepTimer = new FrameStepTimer(stepLog);
            }
            while ((options.Frames is not { } limit || frames < limit) && !windowClosed() && !runtime.QuitRequested)
            {
                beforeFrame?.Invoke();
                runtime.Step();
                frames++;
            }
            if (Volatile.Read(ref stopSignal) is var signal and not 0) runtime.Run(() => Log.Info(StopSignalLog, (PosixSignal)signal));
            runtime.Run(() => Log.Info("[App] Stopped after {0} frames.", frames));
            return ExitCode.Ok;
        }
        catch (Exception e)
        {
            runtime.Run(() => Log.Exception($"[App] The device failed after {frames} frames: {e.Message}", e));
            Lounge.Platform.CrashReports.CrashReporter.For(runtime).WriteReport(e);
            return ExitCode.Failed;
        }
        finally
        {
            runtime.Dispose();
            // After the device, whose platform leaves the service as it goes.
            eosServer?.Dispose();
        }
    }

    public const string StopSignalLog = "[App] {0} received: the device stops as when its window closes.";

    /// <summary>
    /// Set to a file path, every frame's step times are written there (see <see cref="FrameStepTimer"/>); set to a
    /// folder, each process writes its own file there ("host-PID.tsv", "phone-K-PID.tsv"), for runs that start
    /// several devices with one environment.
    /// </summary>
    public const string FrameStepsVariable = "LOUNGE_FRAME_STEPS";

    internal static string StepFile(string path, AppOptions options) =>
        Directory.Exists(path) ? Path.Combine(path, $"{options.DeviceName}-{Environment.ProcessId}.tsv") : path;

    public const string WindowShownLog = "[App] The window is shown after {0} ms, with its first frame.";

    public const string EosServedLog = "[App] Online services served on {0} for the phones.";
    public const string EosUnavailableWarning = "[App] The online services cannot be served on {0}:{1} ({2}); this host plays alone. Is another host running? Choose another port with --eos-port.";
    public const string EosReachLog = "[App] Online services reached at {0}:{1}.";

    /// <summary>
    /// The online-services stand-in of this process. The host owns the service: its own device uses it in process and
    /// phones reach it over a socket; a phone reaches the host's. Both read the configuration file from the data folder.
    /// </summary>
    private static EosSocketServer? StartOnlineServices(DeviceRuntime runtime, AppOptions options) => runtime.Run(() =>
    {
        EosSettings.ConfigFolder = Lounge.Framework.Core.AssetLoader.DataFolder;
        if (options.Phone)
        {
            EosSettings.Backend = new SocketEosBackend(options.EosAddress, options.EosPort);
            Log.Info(EosReachLog, options.EosAddress, options.EosPort);
            return null;
        }
        var service = new EosService();
        EosSettings.Backend = new InProcessEosBackend(service);
        var server = new EosSocketServer(service, new EosSocketServerOptions
        {
            BindAddress = options.EosBind,
            Port = options.EosPort,
            // The server writes from its own threads: its lines reach the device's log on the main thread.
            Log = line => runtime.Dispatcher.Post(() => Log.Info(line)),
        });
        try
        {
            server.Start();
            Log.Info(EosServedLog, server.LocalEndPoint);
            return server;
        }
        catch (SocketException e)
        {
            server.Dispose();
            Log.Warning(EosUnavailableWarning, options.EosBind, options.EosPort, e.Message);
            return null;
        }
    });

    private static void LogStart(DeviceFacts facts, AppOptions options, string? replacedId)
    {
        Log.Info("[App] {0} {1} started as {2}: {3} {4}x{5} {6}{7}, data in \"{8}\".",
            facts.ProductName, facts.AppVersion, options.DeviceName, facts.Kind, facts.ScreenWidth, facts.ScreenHeight,
            facts.Orientation, options.Headless ? ", headless" : "", facts.PersistentDataPath);
        if (replacedId is not null)
            Log.Warning("[App] The device id file could not be read; it was moved to \"{0}\" and this device has a new id.", replacedId);
    }
}
