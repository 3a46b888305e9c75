/*
 * Compares the app's real home screen with a fixed load of raylib calls in one shared window. Run
 * starts the app on a device runtime, steps it until it has had time to settle, then times both
 * kinds of frame in turn through Time. Breakdown then runs further home frames with a step timer
 * attached, and the medians are printed last. Everything draws through the same raylib window, so
 * the frames must run one after another on this thread.
 */
using System.Diagnostics;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Raylib;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Raylib_cs;
using Color = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Lounge.Benchmarks;

/// <summary>
/// The cost of drawing the host's home screen in a real window, unpaced, against a bare Raylib-cs loop drawing 300
/// rectangles and 40 labels in the same window, alternated in rounds (`dotnet run -c Release -- --home-draw`, under
/// a display such as xvfb-run). Each home frame is drawn whatever changed; prints the milliseconds per frame of
/// each round, the medians and their ratio.
/// </summary>
internal static class HomeDrawProbe
{
    private const int Rounds = 5;
    private const int FramesPerRound = 300;

    public static void Run()
    {
        if (!DisplayCheck.HasDisplay(out var reason)) throw new InvalidOperationException($"The probe needs a display ({reason}); run it under xvfb-run.");
        var data = Directory.CreateTempSubdirectory("lounge-home-draw-").FullName;
        var facts = new DeviceFacts
        {
            Kind = DeviceKind.Desktop,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Dpi = 96,
            Orientation = ScreenOrientation.LandscapeLeft,
            PersistentDataPath = data,
            UniqueId = "home-draw-probe",
        };
        // Disposal runs in reverse: the runtime goes in the finally block, then the renderer, then
        // the window they draw in.
        using var window = new RaylibWindow("Lounge home draw probe", facts, targetFps: 0);
        using var renderer = new RaylibRenderer();
        var runtime = new DeviceRuntime(new DeviceOptions { Name = "host", Facts = facts, Renderer = renderer });
        try
        {
            runtime.Run(() =>
            {
                // These settings are made inside the runtime and before the composition starts.
                // The backend runs in this process.
                EosSettings.ConfigFolder = Lounge.Framework.Core.AssetLoader.DataFolder;
                EosSettings.Backend = new InProcessEosBackend(new EosService());
            });
            Lounge.Composition.LoungeComposition.Start(runtime, withScreens: true);
            // At 100,000 frames a second the budget is 10 microseconds a frame, so pacing should
            // add next to nothing.
            runtime.TargetFrameRate = 100_000;
            // 600 untimed steps take the app through its start before the first round.
            for (var i = 0; i < 600; i++) runtime.Step();

            var font = RL.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 48, null, 0);
            List<double> home = [], bare = [];
            for (var round = 0; round < Rounds; round++)
            {
                home.Add(Time(() =>
                {
                    // Unpaced, whatever the game configuration asked for.
                    runtime.TargetFrameRate = 100_000;
                    // A redraw is requested before every step, so that a frame in which nothing
                    // changed is still drawn and timed.
                    runtime.RequestRedraw();
                    runtime.Step();
                }));
                bare.Add(Time(() => BareFrame(font)));
                Console.WriteLine(FormattableString.Invariant($"round {round + 1}: home {home[^1]:F3} ms, bare {bare[^1]:F3} ms"));
            }
            RL.UnloadFont(font);
            // The breakdown comes after the rounds, so the step timer's own cost stays out of the
            // figures compared.
            Breakdown(runtime);
            var (h, b) = (Median(home), Median(bare));
            Console.WriteLine(FormattableString.Invariant($"median ms per frame: home screen {h:F3}, 300 rectangles and 40 labels {b:F3}, ratio {h / b:F2}"));
        }
        finally
        {
            runtime.Dispose();
        }
    }

    private static double Time(Action frame)
    {
        // The first 30 frames are not timed: they absorb the change from the other kind of frame
        // and, in round one, the first calls.
        for (var i = 0; i < 30; i++) frame();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < FramesPerRound; i++) frame();
        return watch.Elapsed.TotalMilliseconds / FramesPerRound;
    }

    /// <summary>The home frame's mean milliseconds per step, from the step timer.</summary>
    private static void Breakdown(DeviceRuntime runtime)
    {
        var lines = new StringWriter();
        // The timer writes tab-separated text into memory, which is parsed once it has been
        // detached again.
        runtime.StepTimer = new FrameStepTimer(lines);
        for (var i = 0; i < FramesPerRound; i++)
        {
            runtime.RequestRedraw();
            runtime.Step();
        }
        runtime.StepTimer = null;
        // Split drops empty lines, and each remaining line becomes an array of cells in the
        // header's column order.
        var rows = lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).ToList();
        var names = FrameStepTimer.Header.Split('\t');
        // Rows whose cell count differs from the header's are left out, and a cell that is not a
        // number counts as 0, so "1.5" and "x" average 0.75. Average throws if no row is left. The
        // query is lazy and runs when the line is printed.
        var means = names.Select((name, column) => (name, mean: rows.Where(r => r.Length == names.Length).Average(r => double.TryParse(r[column], System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0)))
            .Where(c => c.name is not ("frame" or "slowest" or "slowest_ms"));
        Console.WriteLine("home frame, mean ms per step: " + string.Join(", ", means.Select(c => FormattableString.Invariant($"{c.name} {c.mean:F3}"))));
    }

    /// <summary>
    /// Five sorted values give index 2, the middle one. An even count would give the upper of the
    /// two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    // As bench/Lounge.BareWindow draws with --draw shapes.
    private static void BareFrame(Font font)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Color(24, 20, 40, 255));
        for (var i = 0; i < 300; i++)
        {
            // i / 20 is an integer row, so this makes 20 columns by 15 rows. The last panel starts
            // at (1201, 662) and ends at (1259, 704), inside the 1280x720 window.
            var rect = new Rectangle(i % 20 * 63 + 4, i / 20 * 47 + 4, 58, 42);
            // The byte casts wrap round: at i = 7, 259 becomes 3. The third channel stays within
            // 120 to 219 and does not wrap.
            var color = new Color((byte)(i * 37), (byte)(i * 11), (byte)(120 + i % 100), (byte)255);
            if (i % 3 == 0) RL.DrawRectangleRounded(rect, 0.3f, 8, color);
            else RL.DrawRectangleRec(rect, color);
        }
        // Four columns by ten rows, with the size set by the column: 18, 24, 30 and 36.
        for (var i = 0; i < 40; i++)
            RL.DrawTextEx(font, "Jogador pronto", new Vector2(i % 4 * 320 + 10, i / 4 * 70 + 20), 18 + i % 4 * 6, 0, Color.White);
        RL.EndDrawing();
    }
}
