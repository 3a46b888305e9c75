using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The yardstick for the app's cold start, idle cost and draw cost: a 1280x720 window, one TTF. Logs when its first
// frame is presented, then draws for --seconds (1 by default) and exits. --draw picks what each frame draws: one
// line of text (the default), nothing (empty), 300 rectangles and 40 labels (shapes) or lit spheres and cylinders
// (meshes: --spheres, --cylinders, --lights and their --sphere-triangles, --cylinder-triangles); --fps paces it
// (unpaced by default); the last line gives the frames drawn and their mean time.
//   dotnet bench/Lounge.BareWindow/bin/Release/net10.0/Lounge.BareWindow.dll [--seconds S] [--font PATH] [--fps N] [--draw text|empty|shapes|meshes]
var clock = Stopwatch.StartNew();
var seconds = 1.0;
var font = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
var fps = 0;
var draw = "text";
int spheres = 16, cylinders = 12, lights = 2, sphereTriangles = 1216, cylinderTriangles = 128;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    var number = args[i + 1];
    if (args[i] == "--spheres") spheres = int.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--cylinders") cylinders = int.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--lights") lights = int.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--sphere-triangles") sphereTriangles = int.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--cylinder-triangles") cylinderTriangles = int.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
    if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--font") font = args[i + 1];
    else if (args[i] == "--fps") fps = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--draw") draw = args[i + 1];
}
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(1280, 720, "Bare window");
RL.SetTargetFPS(fps);
var loaded = RL.LoadFontEx(font, 48, null, 0);
var meshes = draw == "meshes" ? new MeshScene(spheres, cylinders, lights, sphereTriangles, cylinderTriangles) : null;
var frames = 0;
var drawing = Stopwatch.StartNew();
while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(24, 20, 40, 255));
    if (draw == "text") RL.DrawTextEx(loaded, "The quick brown fox jumps over the lazy dog", new System.Numerics.Vector2(80, 320), 48, 0, Color.White);
    else if (draw == "shapes") Shapes(loaded);
    else meshes?.Draw(clock.Elapsed.TotalSeconds);
    RL.EndDrawing();
    if (frames++ == 0)
    {
        Console.WriteLine($"[BareWindow] The first frame is presented ({clock.Elapsed.TotalMilliseconds:F0} ms after Main).");
        drawing.Restart();
    }
}
Console.WriteLine(FormattableString.Invariant($"[BareWindow] {frames - 1} frames after the first, {drawing.Elapsed.TotalMilliseconds / Math.Max(1, frames - 1):F3} ms each."));
meshes?.Unload();
RL.UnloadFont(loaded);
RL.CloseWindow();

// A menu's worth of drawing: rounded and plain panels in a grid, and labels in four sizes.
static void Shapes(Font font)
{
    for (var i = 0; i < 300; i++)
    {
        var rect = new Rectangle(i % 20 * 63 + 4, i / 20 * 47 + 4, 58, 42);
        var color = new Color((byte)(i * 37), (byte)(i * 11), (byte)(120 + i % 100), (byte)255);
        if (i % 3 == 0) RL.DrawRectangleRounded(rect, 0.3f, 8, color);
        else RL.DrawRectangleRec(rect, color);
    }
    for (var i = 0; i < 40; i++)
        RL.DrawTextEx(font, "Jogador pronto", new System.Numerics.Vector2(i % 4 * 320 + 10, i / 4 * 70 + 20), 18 + i % 4 * 6, 0, Color.White);
}
