using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

/// <summary>
/// DuvadOrizav's host scene alone on one device (no framework, no players): lanes given stand-in avatars, the pools,
/// groups and balls driven directly, on the manual clock.
/// </summary>
internal sealed class DuvadOrizavSceneRig : IDisposable
{
    public DuvadOrizavSceneRig(ShapeCatalogue? shapes = null, LaneSettings? settings = null)
    {
        Harness = new DeviceHarness(seed: 11);
        Device = Harness.AddHost();
        Catalogue = shapes ?? ShapeCatalogue.Of(("circle", ShapePicture.Circle), ("triangle", ShapePicture.Triangle), ("square", ShapePicture.Square),
            ("star", ShapePicture.Star), ("zigzag", ShapePicture.Zigzag), ("heart", ShapePicture.Heart));
        Settings = settings ?? new LaneSettings();
        Parts = Device.Run(() =>
        {
            var root = new GameObject("DuvadOrizav");
            root.SetActive(false);
            // The controller only receives the scene's parts here; it is never started.
            var holder = new GameObject("Controller");
            holder.SetActive(false);
            var parts = DuvadOrizavHostScene.Build(root.Transform, holder.AddComponent<DuvadOrizavMGC>(), Catalogue, Settings);
            root.SetActive(true);
            return parts;
        });
        Harness.RunFrames(1);
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public ShapeCatalogue Catalogue { get; }
    public LaneSettings Settings { get; }
    public DuvadOrizavHostScene.Parts Parts { get; }

    public PlayerLaneBehaviour Lane(int i) => Parts.Lanes[i];

    public T Run<T>(Func<T> f) => Device.Run(f);

    public void Run(Action a) => Device.Run(a);

    public void Seconds(double seconds) => Harness.AdvanceSeconds(seconds);

    public ShapeConfigSO[] Kinds(params string[] names) => [.. names.Select(n => Catalogue.Find(n)!)];

    /// <summary>Gives the lane a stand-in avatar on its deck and the pools; spawning stays off unless asked.</summary>
    public PlayerLaneBehaviour Configure(int i, bool spawning = false, DuvadOrizavConfiguration? configuration = null) => Run(() =>
    {
        var lane = Lane(i);
        var avatar = new GameObject("Avatar" + i).AddComponent<DuvadOrizavScenePlayer>();
        avatar.Transform.Position = new Vector3(DuvadOrizavHostScene.LaneX(i), DuvadOrizavHostScene.AvatarY, 0f);
        lane.Configure(avatar, configuration ?? new DuvadOrizavConfiguration(), avatar.Transform, Parts.Shapes, Parts.Balls, i, null);
        lane.SetShapesSpawnStatus(spawning);
        return lane;
    });

    /// <summary>A group of the lane with these kinds, standing still at height y.</summary>
    public ShapeGroupBehaviour Group(int lane, float y, params string[] names) => Run(() =>
    {
        var group = Lane(lane).SpawnShapesGroup(Kinds(names), 0f)!;
        group._wobbleSpeed = 0f;
        group.Transform.Position = group.Transform.Position with { Y = y };
        return group;
    });

    public void Dispose() => Harness.Dispose();
}
