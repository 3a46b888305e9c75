/*
 * Checks that the phone's gesture templates and the host's shape catalogue agree, by name and by
 * matching each catalogue picture's strokes against the templates.
 */
using System.Numerics;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Games.Arena.DuvadOrizav.Phone;
using Lounge.Platform.Gestures;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.DuvadOrizav.Phone;

public sealed class ShapeTemplatesTests
{
    [Fact]
    public void Every_kind_of_the_host_catalogue_has_a_template_and_the_picture_the_host_shows_is_recognised_as_that_kind()
    {
        using var harness = new DeviceHarness(seed: 37);
        var device = harness.AddDevice("phone", DeviceFactsPresets.Phone());
        var (templates, catalogue) = device.Run(() => (DuvadOrizavClientScreen.ShippedTemplates(), ShapeCatalogue.Shipped));
        Assert.NotNull(templates);
        Assert.NotNull(catalogue);
        // Both lists are sorted, so order is ignored but a missing, extra or doubled name on
        // either side fails.
        Assert.Equal(catalogue.Kinds.Select(k => k.Name).Order(), templates.Templates.Select(t => t.Name).Order());
        foreach (var kind in catalogue.Kinds)
        {
            // The picture's strokes (unit square, y down) drawn 600 pixels across.
            var points = ShapeArt.Strokes(kind.Picture).SelectMany((stroke, s) => stroke.Select(p => new GesturePoint(p * 600f + new Vector2(200, 500), s))).ToArray();
            // The kind's name is on both sides so that a failure tells which one; no match gives
            // null and fails too.
            Assert.Equal((kind.Name, kind.Name), (kind.Name, templates.Match(points).Template?.Name));
        }
    }
}
