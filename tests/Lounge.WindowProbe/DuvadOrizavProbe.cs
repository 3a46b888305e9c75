/*
 * Run builds the lanes through the probe window's runtime, lets them settle, starts the effects,
 * settles again, then takes the shot and writes the report beside it. Build does two jobs in one
 * pass: it fills the scene and works out the report's window positions, before any settling. It
 * also leaves a closure in the static s_effects, which Run plays later, so Build has to run first.
 * The same index i ties each lane, 2 to 5, to its colour, name, group and height.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.UI.Utilities;

namespace Lounge.WindowProbe;

/// <summary>
/// DuvadOrizav's host scene in a real window, mid-game: four lanes taken in four player colours, groups of one to four
/// shapes at several heights, a ball on its way, two damage effects on the hull. Saves a screenshot and where the
/// scene's marks land in it.
/// </summary>
public static class DuvadOrizavProbe
{
    public const string Title = "Lounge DuvadOrizav probe";
    public const string ReportFile = "duvadorizav.json", ScreenshotFile = "duvadorizav-host.png";
    public const int Width = 1280, Height = 720;

    /// <summary>Window pixels (from the top left) of a group's first shape, the water below the boat, and the hull.</summary>
    public sealed record Report(float[] Shape, string ShapeName, float[] Water, float[] Hull, float[] Deck);

    /// <summary>
    /// Set by Build and played by Run after the first settle; it holds on to the scene parts and
    /// the first group.
    /// </summary>
    private static Action? s_effects;

    private static readonly Color[] Colors = [new(0xE6, 0x9F, 0x00), new(0x56, 0xB4, 0xE9), new(0x00, 0x9E, 0x73), new(0xCC, 0x79, 0xA7)];

    public static int Run(string output)
    {
        // HasDisplay takes output by ref and can replace it, so it comes before the paths made
        // from output.
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = Path.Combine(output, "device") };
        using var probe = new ProbeWindow(output, Title, facts);
        var runtime = probe.Runtime;
        var report = runtime.Run(Build);
        probe.Settle(20);
        // The effects start only now, so the shot comes 8 settle steps into them and not 28.
        runtime.Run(s_effects!);
        probe.Settle(8);
        probe.Shot(ScreenshotFile);
        var saved = probe.SaveReport(ScreenshotFile, ReportFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    private static Report Build()
    {
        var shapes = ShapeCatalogue.Of(("circle", ShapePicture.Circle), ("triangle", ShapePicture.Triangle), ("square", ShapePicture.Square),
            ("star", ShapePicture.Star), ("zigzag", ShapePicture.Zigzag), ("heart", ShapePicture.Heart));
        var root = new GameObject("DuvadOrizav");
        root.SetActive(false);
        var holder = new GameObject("Controller");
        holder.SetActive(false);
        var parts = DuvadOrizavHostScene.Build(root.Transform, holder.AddComponent<DuvadOrizavMGC>(), shapes, new LaneSettings());
        // The root stays inactive until its scene is built; holder, with the controller on it, is
        // not switched on here.
        root.SetActive(true);
        string[] names = ["Ana", "Bo", "Caio", "Duda"];
        string[][] groups = [["circle"], ["star", "heart"], ["square", "triangle", "zigzag"], ["heart", "circle", "star", "square"]];
        float[] heights = [-3.8f, -1.2f, -2.6f, -0.4f];
        ShapeGroupBehaviour? first = null;
        for (var i = 0; i < 4; i++)
        {
            // Lanes 2 to 5 are used, so parts.Lanes needs at least six entries.
            var index = 2 + i;
            var lane = parts.Lanes[index];
            var avatar = new GameObject("Avatar" + index);
            avatar.AddComponent<SpriteRenderer>().Sprite = DuvadOrizavArt.Avatar;
            avatar.GetComponent<SpriteRenderer>()!.SortingOrder = DuvadOrizavHostScene.Order.Avatars;
            var player = avatar.AddComponent<DuvadOrizavScenePlayer>();
            avatar.Transform.Position = new Vector3(DuvadOrizavHostScene.LaneX(index), DuvadOrizavHostScene.AvatarY, 0.3f);
            var c = Colors[i];
            // Bytes become fractions of one: the first colour, (230, 159, 0), gives about (0.90,
            // 0.62, 0, 1).
            avatar.GetComponent<SpriteRenderer>()!.Color = new Vector4(c.R, c.G, c.B, 255f) / 255f;
            lane.Configure(player, new DuvadOrizavConfiguration(), avatar.Transform, parts.Shapes, parts.Balls, index, DuvadOrizavArt.Platform(i));
            lane.GetComponent<ColorSetterComponent>()!.SetColor(c);
            lane._nameText!.Text = names[i];
            // Each name in groups must be in the catalogue above, as the result of Find is taken
            // as non-null.
            var kinds = groups[i].Select(n => shapes.Find(n)!).ToArray();
            var group = lane.SpawnShapesGroup(kinds, 0f)!;
            group.GetComponent<ColorSetterComponent>()!.SetColor(c);
            // Only the height changes; X and Z stay as the spawn left them.
            group.Transform.Position = group.Transform.Position with { Y = heights[i] };
            group._wobbleSpeed = 0f;
            // Keeps lane 2's group, whose one shape is the circle looked up for the report.
            first ??= group;
        }
        var ball = parts.Balls.SpawnCannonBall();
        // Both points and the colour belong to lane 3, while the group and shape name passed are
        // lane 2's circle.
        ball.Configure(new Vector3(DuvadOrizavHostScene.LaneX(3), 0.5f, 0f), new Vector3(DuvadOrizavHostScene.LaneX(3), -1.1f, 0f), 0.01f, first, "circle", Colors[1]);
        s_effects = () =>
        {
            // Effects going off: a lane hit at the kill point, the boat's, a shape hit, a cannon's shot.
            parts.Lanes[5]._laneHitParticleSystem!.Play();
            parts.Lanes[4]._boatHitParticleSystem!.Play();
            first!._shapeHitParticleSystem!.Play();
            parts.Lanes[3]._cannonFireParticleSystem!.Play();
        };
        var camera = parts.Camera;
        float[] At(Vector3 world)
        {
            var v = camera.WorldToViewportPoint(world);
            // Viewport Y grows upwards and window Y downwards, hence the flip: (0.5, 0.25) becomes
            // (640, 540).
            return [v.X * Width, (1 - v.Y) * Height];
        }
        // Read before the frames that lead to the shot, so the mark fits the picture only while
        // the group stays where it was put.
        var shape = first!.FindShape("circle")!.Renderer.Transform.Position;
        return new Report(At(shape), "circle", At(new Vector3(-8f, -4.5f, 0f)), At(new Vector3(0f, DuvadOrizavHostScene.DeckY - 1.2f, 0f)),
            At(new Vector3(DuvadOrizavHostScene.LaneX(2), DuvadOrizavHostScene.DeckY + 0.1f, 0f)));
    }
}
