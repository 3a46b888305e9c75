using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The yardstick for the app's cold start: a 1280x720 window, one TTF, one line of text. Logs when its first frame
// is presented, then draws for --seconds (1 by default) and exits.
//   dotnet bench/Lounge.BareWindow/bin/Release/net10.0/Lounge.BareWindow.dll [--seconds S] [--font PATH]
var clock = Stopwatch.StartNew();
var seconds = 1.0;
var font = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--font") font = args[i + 1];
}
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(1280, 720, "Bare window");
var loaded = RL.LoadFontEx(font, 48, null, 0);
var frames = 0;
while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(24, 20, 40, 255));
    RL.DrawTextEx(loaded, "The quick brown fox jumps over the lazy dog", new System.Numerics.Vector2(80, 320), 48, 0, Color.White);
    RL.EndDrawing();
    if (frames++ == 0) Console.WriteLine($"[BareWindow] The first frame is presented ({clock.Elapsed.TotalMilliseconds:F0} ms after Main).");
}
RL.UnloadFont(loaded);
RL.CloseWindow();
