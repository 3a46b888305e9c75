using System.Diagnostics;
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.Sumo;
using Lounge.TestSupport;

namespace Lounge.WindowProbe;

/// <summary>
/// The whole host in a real window with eight bots in a Sumo match, its frames unpaced: once the match is on it
/// counts the frames drawn over the given seconds and prints them per second, with what each frame draws (meshes by
/// kind, their triangles, lights) for a bare window to draw the same (bench/sumo-fps.sh). A fence of static boxes
/// (no drawing) just past the edge keeps every ball in.
/// </summary>
public static class SumoFpsProbe
{
    public const string Title = "Lounge sumo frame rate";
    public const int Width = 1280, Height = 720, Bots = 8;

    public static int Run(string output, int port, double seconds)
    {
        using var host = BotHostProbe.Open(ref output, Title, "sumo-fps-host", port, input: false);
        if (host is null) return ProbeWindow.NoDisplay;
        var probe = host.Window;
        var runtime = host.Runtime;
        if (!host.StartGame<SumoMGC>("Sumo", game => game.CurrentActionRoundState == SumoMGC.ActionRoundState.Match, Bots))
        {
            Console.WriteLine("[SumoFps] The match did not start.");
            return 1;
        }
        runtime.Run(Fence);
        runtime.Run(HideParts);
        probe.Renderer.Unpaced = true;
        // The first match frames (shaders, meshes uploaded, the camera settling) are not counted.
        probe.Settle(120);
        var scene = runtime.Run(Describe);
        var steps = new StringWriter(CultureInfo.InvariantCulture);
        runtime.StepTimer = new FrameStepTimer(steps);
        var frames = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds && !probe.Window.ShouldClose)
        {
            runtime.Step();
            frames++;
        }
        watch.Stop();
        runtime.StepTimer = null;
        Console.WriteLine(MeanSteps(steps.ToString()));
        var playing = runtime.Run(() => SumoMGC.Current?.PlayersNotDefeated.Count ?? 0);
        Console.WriteLine(scene);
        Console.WriteLine(FormattableString.Invariant($"[SumoFps] balls {playing} frames {frames} seconds {watch.Elapsed.TotalSeconds:F3} fps {frames / watch.Elapsed.TotalSeconds:F1}"));
        foreach (var error in host.Errors().Take(5)) Console.WriteLine("[SumoFps] error: " + error);
        return 0;
    }

    /// <summary>"[SumoFps] steps ms: Name mean …" over the step timer's lines, the steps of at least 0.05 ms.</summary>
    private static string MeanSteps(string lines)
    {
        var names = FrameStepTimer.Header.Split('\t');
        var sums = new double[names.Length];
        var count = 0;
        foreach (var line in lines.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var cells = line.Split('\t');
            if (cells.Length != names.Length || !double.TryParse(cells[1], CultureInfo.InvariantCulture, out _)) continue;
            count++;
            for (var i = 4; i < cells.Length; i++)
                if (double.TryParse(cells[i], CultureInfo.InvariantCulture, out var ms)) sums[i] += ms;
        }
        var parts = Enumerable.Range(4, names.Length - 4).Where(i => count > 0 && sums[i] / count >= 0.05)
            .Select(i => string.Create(CultureInfo.InvariantCulture, $"{names[i]} {sums[i] / count:F2}"));
        return "[SumoFps] steps ms: " + string.Join(", ", parts);
    }

    /// <summary>
    /// For finding what a frame's time goes to: LOUNGE_SUMO_FPS_HIDE lists, comma-separated, names of objects to
    /// turn off (those whose name contains one), "labels" for the world texts, "sprites" for the sprites.
    /// </summary>
    private static void HideParts()
    {
        var hide = Environment.GetEnvironmentVariable("LOUNGE_SUMO_FPS_HIDE");
        if (string.IsNullOrEmpty(hide)) return;
        var names = hide.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var t in EngineObject.FindObjectsByType<Transform>())
            if (names.Any(n => t.GameObject.Name.Contains(n, StringComparison.OrdinalIgnoreCase))) t.GameObject.SetActive(false);
        if (names.Contains("labels")) foreach (var text in EngineObject.FindObjectsByType<WorldText>()) text.Enabled = false;
        if (names.Contains("sprites")) foreach (var sprite in EngineObject.FindObjectsByType<SpriteRenderer>()) sprite.Enabled = false;
        Console.WriteLine("[SumoFps] hidden: " + hide);
    }

    private static void Fence() => ArenaFence.Build(SumoHostScene.ArenaRadius, SumoHostScene.ArenaLayer);

    /// <summary>
    /// "[SumoScene] spheres N cylinders N boxes N other N triangles N lights N" over the drawn meshes (capsules and
    /// tori count as spheres, cones, discs and rings as cylinders), then one line per mesh name.
    /// </summary>
    private static string Describe()
    {
        var kinds = new Dictionary<string, (int count, long triangles)>();
        int spheres = 0, cylinders = 0, boxes = 0, other = 0;
        long triangles = 0;
        foreach (var renderer in EngineObject.FindObjectsByType<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer.Mesh is not { } mesh) continue;
            var name = mesh.Name;
            var tris = mesh.Indices.Length / 3;
            triangles += tris;
            var old = kinds.GetValueOrDefault(name);
            kinds[name] = (old.count + 1, old.triangles + tris);
            if (name.Contains("Sphere", StringComparison.OrdinalIgnoreCase) || name.Contains("Capsule", StringComparison.OrdinalIgnoreCase) || name.Contains("Torus", StringComparison.OrdinalIgnoreCase)) spheres++;
            else if (name.Contains("Cylinder", StringComparison.OrdinalIgnoreCase) || name.Contains("Cone", StringComparison.OrdinalIgnoreCase) || name.Contains("Disc", StringComparison.OrdinalIgnoreCase) || name.Contains("Ring", StringComparison.OrdinalIgnoreCase)) cylinders++;
            else if (name.Contains("Box", StringComparison.OrdinalIgnoreCase)) boxes++;
            else other++;
        }
        var lights = EngineObject.FindObjectsByType<Light>().Length;
        var sprites = EngineObject.FindObjectsByType<SpriteRenderer>().Where(r => r.Enabled && r.Sprite is not null).ToList();
        var texts = EngineObject.FindObjectsByType<WorldText>().Count(t => t.Enabled);
        var particles = EngineObject.FindObjectsByType<ParticleSystem>().Sum(p => p.ParticleCount);
        var lines = new List<string> { string.Create(CultureInfo.InvariantCulture, $"[SumoScene] spheres {spheres} cylinders {cylinders} boxes {boxes} other {other} triangles {triangles} lights {lights}"),
            string.Create(CultureInfo.InvariantCulture, $"[SumoScene]   and {sprites.Count} sprites ({string.Join(", ", sprites.GroupBy(r => r.GameObject.Name).Select(g => g.Count() + " " + g.Key))}), {texts} world texts, {particles} particles") };
        lines.AddRange(kinds.OrderByDescending(k => k.Value.count).Select(k => string.Create(CultureInfo.InvariantCulture, $"[SumoScene]   {k.Value.count,3} x {k.Key} ({k.Value.triangles} triangles)")));
        return string.Join(Environment.NewLine, lines);
    }
}
