using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.Platform.Qr;
using Lounge.WindowProbe;
using static Lounge.WindowProbe.ProbeScene;

namespace Lounge.App.Tests;

/// <summary>
/// The UI toolkit in a real window: what it drew, read back from the probe's screenshots at the rectangles it
/// reported, and clicks and typing sent with xdotool to where those rectangles say the controls are.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiWindowTests(XDisplay display) : IDisposable
{
    private const string Typed = "hi";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void The_ui_draws_its_controls_and_a_readable_qr_code_and_takes_clicks_and_typing()
    {
        var environment = display.ChildEnvironment();
        using var probe = ChildProcess.StartDll("Lounge.WindowProbe.dll", ["--ui", _output.Path], environment);
        probe.WaitForFile(_output[UiReadyFile], Patience);
        var ready = Read(UiReadyFile);
        var shot = PngImage.Load(_output[UiScreenshotFile]);

        Assert.Equal((ready.ScreenWidth, ready.ScreenHeight), (shot.Width, shot.Height));
        Assert.Equal(ready.ScreenWidth / UiReferenceResolution.X, ready.ScaleFactor);
        Assert.Equal(UiButtonWidth * ready.ScaleFactor, ready.Button.Width);
        Assert.Equal(UiQrText, new QrDecoder().Decode(Pixels.Crop(shot, ready.Qr), (int)ready.Qr.Width, (int)ready.Qr.Height));
        AssertFaces(shot, ready);
        AssertSamePixels(shot, PngImage.LoadRaw(_output[UiScreenshotFile] + ".rgba"));
        var label = Pixels.Count(shot, ready.ButtonLabel, ButtonLabelColor);
        Assert.True(label > 100, $"only {label} pixels of the label's colour in its rectangle {ready.ButtonLabel}");
        Assert.Equal(label, Pixels.Count(shot, ready.Button, ButtonLabelColor));
        Assert.True(Pixels.Count(shot, ready.FieldText, FieldPlaceholderColor) > 20, "the empty field shows no placeholder");

        // Each press is held across frames, and the pointer rests before and after it, so that the press and the
        // release are both seen over the control. "type" takes every argument after it as text, so it ends the chain.
        Xdotool.Run(environment, [
            "search", "--sync", "--name", UiTitle,
            .. Click(ready.Button), .. Click(ready.Toggle), .. Click(ready.Field),
            "type", "--delay", "120", Typed]);
        Xdotool.Run(environment, "keydown", "Escape", "sleep", "0.15", "keyup", "Escape");

        var result = probe.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, $"the UI probe never saw Escape: {result}");
        var final = Read(UiFinalFile);
        Assert.Equal((1, true, Typed), (final.ButtonClicks, final.ToggleOn, final.FieldValue));

        var after = PngImage.Load(_output[UiFinalScreenshotFile]);
        Pixels.AssertColorAt(after, final.ToggleCheck.Center, ToggleCheckColor, "the check of the toggle once on");
        Assert.True(Pixels.Count(after, final.FieldText, FieldTextColor) > 20, "the typed text is not drawn in the field");
        Assert.Equal(0, Pixels.Count(after, final.FieldText, FieldPlaceholderColor));
    }

    /// <summary>Each control's colour where the report puts it, and nothing where the grid has no cell.</summary>
    /// <summary>The renderer's pixel read gives the frame the screenshot saved, top row first.</summary>
    private static void AssertSamePixels(PngImage saved, PngImage read)
    {
        Assert.Equal((saved.Width, saved.Height), (read.Width, read.Height));
        for (var y = 0; y < saved.Height; y += 7)
            for (var x = 0; x < saved.Width; x += 7)
                if (saved[x, y] != read[x, y])
                    Assert.Fail($"pixel ({x}, {y}) reads {read[x, y]} but the screenshot has {saved[x, y]}");
    }

    private static void AssertFaces(PngImage shot, UiReport r)
    {
        var inset = new Vector2(4);
        Pixels.AssertColorAt(shot, r.Button.Position + inset, ButtonFace, "button");
        Pixels.AssertColorAt(shot, r.Toggle.Position + inset, ToggleFace, "toggle");
        Pixels.AssertColorAt(shot, r.ToggleCheck.Center, ToggleFace, "the check of the toggle while off");
        Pixels.AssertColorAt(shot, r.Field.Position + inset, FieldFace, "input field");
        Assert.Equal(0, Pixels.Count(shot, r.FieldText, FieldTextColor));
        Assert.Equal(r.Slider.Width / 2, r.SliderFill.Width);
        Pixels.AssertColorAt(shot, r.SliderFill.Center, SliderFillColor, "slider fill");
        Pixels.AssertColorAt(shot, new Vector2(r.Slider.X + r.Slider.Width * 0.75f, r.Slider.Center.Y), SliderBack, "slider past its value");
        Assert.Equal(SwatchColors.Length, r.Swatches.Count);
        for (var i = 0; i < SwatchColors.Length; i++) Pixels.AssertColorAt(shot, r.Swatches[i].Center, SwatchColors[i], $"grid cell {i + 1}");
        Pixels.AssertColorAt(shot, new Vector2(r.Swatches[^1].XMax + 20, r.Qr.Center.Y), Background, "the grid past its cells");
    }

    private static string[] Click(Rect target)
    {
        var (x, y) = ((int)target.Center.X, (int)target.Center.Y);
        return ["mousemove", "--window", "%1", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.2",
            "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.1"];
    }

    private UiReport Read(string file) =>
        JsonSerializer.Deserialize<UiReport>(File.ReadAllText(_output[file])) ?? throw new InvalidDataException($"The UI probe wrote an empty {file}.");
}
