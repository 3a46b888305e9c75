using Lounge.Engine;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// The scene's pool of shape groups and its catalogue of shape kinds. Groups are made by the template's builder under
/// the container, never destroyed during a game, and handed out again once cleaned up.
/// </summary>
public sealed class ShapesFactory : Behaviour
{
#pragma warning disable IDE1006 // content names
    internal ShapeConfigSO[] _shapeConfigs = [];
    /// <summary>The group template: builds one inactive group under the given container.</summary>
    internal Func<Transform?, ShapeGroupBehaviour>? _shapeGroupBlueprint;
    internal Transform? _shapesContainer;
    internal int _shapeGroupsPerPlayerLane = 3;
#pragma warning restore IDE1006

    private readonly List<ShapeGroupBehaviour> _shapeGroups = [];

    public IReadOnlyList<ShapeGroupBehaviour> ShapeGroups => _shapeGroups;

    public IReadOnlyList<ShapeConfigSO> ShapeConfigs => _shapeConfigs;

    /// <summary>Grows the pool to <paramref name="predictedShapeGroupsCount"/> lanes' worth of groups.</summary>
    public void SetPredictedShapeGroupsCount(int predictedShapeGroupsCount)
    {
        var target = predictedShapeGroupsCount * _shapeGroupsPerPlayerLane;
        if (_shapeGroups.Count >= target) return;
        _shapeGroups.Capacity = Math.Max(_shapeGroups.Capacity, target);
        while (_shapeGroups.Count < target) InstantiateNewShapeGroup();
    }

    private ShapeGroupBehaviour InstantiateNewShapeGroup()
    {
        if (_shapeGroupBlueprint is null) throw new InvalidOperationException("The shape pool has no group template.");
        var group = _shapeGroupBlueprint(_shapesContainer);
        group.GameObject.SetActive(false);
        _shapeGroups.Add(group);
        return group;
    }

    /// <summary>The first group of the pool not in use (a new one when every group is), activated and not yet configured.</summary>
    public ShapeGroupBehaviour SpawnShapeGroup()
    {
        ShapeGroupBehaviour? free = null;
        foreach (var group in _shapeGroups)
        {
            if (group.IsAlive) continue;
            free = group;
            break;
        }
        free ??= InstantiateNewShapeGroup();
        free.GameObject.SetActive(true);
        return free;
    }

    /// <summary>
    /// A new list of <paramref name="count"/> distinct kinds drawn at random; empty when the catalogue is empty or does
    /// not hold more kinds than asked for.
    /// </summary>
    public List<ShapeConfigSO> GetRandomShapeConfigList(int count)
    {
        var list = new List<ShapeConfigSO>(Math.Max(count, 0));
        FillRandomShapeConfigs(list, count);
        return list;
    }

    /// <summary>As <see cref="GetRandomShapeConfigList"/>, into a list the caller keeps (emptied first).</summary>
    public void FillRandomShapeConfigs(List<ShapeConfigSO> list, int count)
    {
        list.Clear();
        if (_shapeConfigs.Length == 0 || count >= _shapeConfigs.Length) return;
        var random = DuvadOrizavRandom.Current;
        while (list.Count < count)
        {
            var kind = _shapeConfigs[random.Next(_shapeConfigs.Length)];
            if (!list.Contains(kind)) list.Add(kind);
        }
    }
}
