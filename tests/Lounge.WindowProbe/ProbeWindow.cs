using System.Diagnostics;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Raylib;
using Lounge.Engine.UI;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Typography;

namespace Lounge.WindowProbe;

/// <summary>
/// A probe's real window: the raylib window and renderer, one device drawing into it with a screenshot pass, and the
/// steps the probes take on it. Disposing it closes the renderer and the window; the probe disposes the device itself.
/// </summary>
internal sealed class ProbeWindow : IDisposable
{
    /// <summary>The exit code of a probe that found no display.</summary>
    public const int NoDisplay = 3;

    public ProbeWindow(string output, string title, DeviceFacts facts, string name = "device", bool input = true, ILogSink? log = null, IClock? clock = null)
    {
        Output = output;
        Window = new RaylibWindow(title, facts);
        try
        {
            Renderer = new RaylibRenderer();
            Runtime = new DeviceRuntime(new DeviceOptions
            {
                Name = name,
                Facts = facts,
                Renderer = Renderer,
                InputSource = input ? new RaylibInput(Window) : null,
                LogSink = log,
                Clock = clock,
            });
        }
        catch
        {
            Renderer?.Dispose();
            Window.Dispose();
            throw;
        }
        Screenshots = new ScreenshotPass(Renderer);
        Runtime.AddDrawPass(Screenshots);
    }

    /// <summary>The folder the screenshots and reports go into.</summary>
    public string Output { get; }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public DeviceRuntime Runtime { get; }

    public ScreenshotPass Screenshots { get; }

    /// <summary>The files <see cref="Shot"/> saved, in order.</summary>
    public List<string> Saved { get; } = [];

    /// <summary>Makes the output folder (its full path is left in <paramref name="output"/>); false, with the reason written out, without a display.</summary>
    public static bool HasDisplay(ref string output)
    {
        output = Directory.CreateDirectory(output).FullName;
        if (DisplayCheck.HasDisplay(out var reason)) return true;
        Console.Error.WriteLine($"No display ({reason}).");
        return false;
    }

    /// <summary>The next frame, saved as the file of the output folder.</summary>
    public void Shot(string file)
    {
        Screenshots.Next = Path.Combine(Output, file);
        Runtime.Step();
        Saved.Add(file);
    }

    /// <summary>Runs frames up to the given one (counted from 1), saving that one as the file, unless the window closes first.</summary>
    public void ShotAt(int frame, string file)
    {
        for (var i = 1; i <= frame && !Window.ShouldClose; i++)
        {
            if (i == frame) Screenshots.Next = Path.Combine(Output, file);
            Runtime.Step();
        }
    }

    public void Settle(int frames)
    {
        for (var i = 0; i < frames; i++) Runtime.Step();
    }

    /// <summary>Runs frames until the condition holds in the device; false once the clock passed the limit or the window closed.</summary>
    public bool Until(Func<bool> condition, Stopwatch clock, TimeSpan limit)
    {
        while (!Runtime.Run(condition))
        {
            if (clock.Elapsed > limit || Window.ShouldClose) return false;
            Runtime.Step();
        }
        return true;
    }

    /// <summary>Writes the report once its screenshot (in the output folder) exists.</summary>
    public bool SaveReport<T>(string screenshot, string reportFile, T report) => ProbeFiles.SaveReport(Output, screenshot, reportFile, report);

    /// <summary>The screen controller's scene with its start-up cover lifted: no game start-up runs to lift it.</summary>
    public static ZelkScreenController ShowScreens()
    {
        var controller = ScreenControllerScene.Build();
        controller.FadeController!.FadeIn(null, immediateTransition: true);
        return controller;
    }

    /// <summary>A UI rectangle (y up) as window pixels from the top left.</summary>
    public static Rect InWindow(RectTransform rt, float screenHeight)
    {
        var r = rt.GetWorldRect();
        var topLeft = RectTransformUtility.ScreenPointToInput(new Vector2(r.X, r.YMax), screenHeight);
        return new Rect(topLeft.X, topLeft.Y, r.Width, r.Height);
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Window.Dispose();
    }
}
