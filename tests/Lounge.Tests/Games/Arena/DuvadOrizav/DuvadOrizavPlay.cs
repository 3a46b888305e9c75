using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

/// <summary>A game under way with phones only, its lanes' own spawning held so that a test places every group.</summary>
internal sealed class DuvadOrizavPlay : IDisposable
{
    public DuvadOrizavPlay(int phones, Action<DuvadOrizavConfiguration>? edit = null, int bots = 0)
    {
        Rig = new DuvadOrizavRig();
        for (var i = 0; i < phones; i++) Phones.Add(Rig.JoinPhone("P" + i));
        for (var i = 0; i < bots; i++) Rig.AddBot();
        Game = Rig.StartActivity(edit);
        Rig.StartPlay(Game);
        Rig.OnHost(() =>
        {
            foreach (var lane in Game.PlayerLanes) lane._shapeSpawnTime = float.PositiveInfinity;
        });
    }

    public DuvadOrizavRig Rig { get; }
    public DuvadOrizavMGC Game { get; }
    public List<DuvadOrizavDevice> Phones { get; } = [];

    /// <summary>The lanes that have a player, in lane order.</summary>
    public List<PlayerLaneBehaviour> Lanes => Rig.OnHost(() => Game.PlayerLanes.Where(l => l.LaneEnabled).ToList());

    /// <summary>The lane of a phone.</summary>
    public PlayerLaneBehaviour LaneOf(DuvadOrizavDevice phone)
    {
        var id = phone.ClientId;
        return Rig.OnHost(() => Game.PlayerLanes.Single(l => l.ScenePlayer?.PlayerData?.ConnectionId == id));
    }

    public ShapeConfigSO[] Kinds(params string[] names) => Rig.OnHost(() => names.Select(n => Game.ShapesFactory!.ShapeConfigs.First(k => k.Name == n)).ToArray());

    /// <summary>A still group of the lane at height y.</summary>
    public ShapeGroupBehaviour Group(PlayerLaneBehaviour lane, float y, params string[] names)
    {
        var kinds = Kinds(names);
        return Rig.OnHost(() =>
        {
            var group = lane.SpawnShapesGroup(kinds, 0f)!;
            group._wobbleSpeed = 0f;
            group.Transform.Position = group.Transform.Position with { Y = y };
            return group;
        });
    }

    /// <summary>The balls in use: their targets (none for a miss).</summary>
    public List<ShapeGroupBehaviour?> Shots() => Rig.OnHost(() => Game.CannonBallsFactory!.CannonBalls.Where(b => b.GameObject.ActiveSelf).Select(b => b.TargetShapeGroup).ToList());

    public int Refusals(string text) => Rig.Host.Device.Log.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Rig.Dispose();
}
