/*
 * Starts the window probe as a child process with a generated description and judges its
 * screenshot against the rectangles in its report. The ready file is awaited first because report
 * and screenshot are both read straight after it. Light ink must then be plentiful inside the
 * description's box and absent outside the texts' boxes.
 */
using System.Globalization;
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>A dialog description far longer than its box is drawn inside the box, clear of the title and the buttons.</summary>
[Collection(WindowCollection.Name)]
public sealed class LongDialogWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowTheory]
    [InlineData(60)]
    [InlineData(300)]
    public void A_long_description_stays_inside_its_box(int words)
    {
        // 60 words give "conexão0 … conexão59", 589 characters; 300 give 3189.
        var description = string.Join(' ', Enumerable.Range(0, words).Select(i => "conexão" + i.ToString(CultureInfo.InvariantCulture)));
        var environment = display.ChildEnvironment();
        using var probe = ChildProcess.StartDll("Lounge.WindowProbe.dll", ["--dialog", _output.Path, description], environment);
        probe.WaitForFile(_output[DialogProbe.ReadyFile], Patience);
        var ready = JsonSerializer.Deserialize<DialogReport>(File.ReadAllText(_output[DialogProbe.ReadyFile]))!;
        var shot = PngImage.Load(_output[DialogProbe.ScreenshotFile]);

        // A description cut or garbled on its way through the argument or the JSON fails here,
        // before pixels are judged.
        Assert.Equal(description, ready.Description);
        var inside = Pixels.Count(shot, ready.DescriptionRect, Color.White, DialogWindowTests.LightInk);
        Assert.True(inside > 400, $"only {inside} pixels of the description's colour in its box {ready.DescriptionRect}");
        // Every light pixel of the window belongs to the title, the description or a button label.
        Rect[] allowed = [ready.TitleRect, ready.DescriptionRect, .. ready.Buttons];
        var stray = new List<(int, int)>();
        // Pixels are tested at their centres: column 10 counts as 10.5, inside a box starting at
        // 10.4.
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
                if (Pixels.Near(shot[x, y], Color.White, DialogWindowTests.LightInk) && !allowed.Any(r => r.Contains(new(x + 0.5f, y + 0.5f)))) stray.Add((x, y));
        // The message is built even on success, so FirstOrDefault keeps an empty list from
        // throwing.
        Assert.True(stray.Count == 0, $"{stray.Count} light pixels outside the texts' boxes, the first at {stray.FirstOrDefault()}");
    }
}
