using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>DuvadOrizav's host scene drawn by the engine in a real window: the boat, the water, the lanes' shapes in their players' colours.</summary>
[Collection(WindowCollection.Name)]
public sealed class DuvadOrizavWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void The_host_scene_draws_the_boat_over_the_water_and_each_lanes_shapes_in_its_players_colour()
    {
        var report = ProbeRun.ReadReport<DuvadOrizavProbe.Report>(display, "duvadorizav", ["--duvadorizav", _output.Path], _output[DuvadOrizavProbe.ReportFile], Patience);
        var shot = PngImage.Load(_output[DuvadOrizavProbe.ScreenshotFile]);
        var water = shot[(int)report.Water[0], (int)report.Water[1]];
        Assert.True(water.B > water.R + 40, $"the water reads {water.ToHex()}");
        var hull = shot[(int)report.Hull[0], (int)report.Hull[1]];
        Assert.True(hull.R > hull.B + 30, $"the hull reads {hull.ToHex()}");
        // The first lane's circle is drawn in its player's orange near its place.
        var around = new Rect(report.Shape[0] - 40, report.Shape[1] - 40, 80, 80);
        Assert.True(Pixels.Count(shot, around, new Color(0xE6, 0x9F, 0x00)) > 30, "the circle is not drawn in its player's colour");
    }
}
