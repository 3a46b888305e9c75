using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>The pictures a shape kind can have; each is drawn in code (<see cref="ShapeArt"/>).</summary>
public enum ShapePicture
{
    Circle,
    Triangle,
    Square,
    Star,
    Zigzag,
    Cross,
    Heart,
    Arrow,
}

/// <summary>One shape kind: the name a phone sends for its drawing, and its picture.</summary>
public sealed class ShapeConfigSO
{
    [JsonInclude, JsonPropertyName("name")]
    internal string _name = "";

    [JsonInclude, JsonPropertyName("picture")]
    internal ShapePicture _picture;

    private Sprite? _sprite;

    [JsonIgnore] public string Name => _name;

    [JsonIgnore] public ShapePicture Picture => _picture;

    /// <summary>The kind's sprite, drawn white (the lane's colour tints it) the first time it is asked for.</summary>
    [JsonIgnore] public Sprite Sprite => _sprite ??= ShapeArt.Sprite(_picture);
}

/// <summary>
/// The catalogue of shape kinds, in order. A group never holds a kind twice, so the catalogue must hold more kinds
/// than the largest group; names are compared exactly with those the phones send and must be distinct.
/// </summary>
public sealed class ShapeCatalogue
{
    public const string AssetKey = "games/duvadorizav/shapes";

    /// <summary>The largest group a lane spawns.</summary>
    public const int MaximumGroupSize = 4;

    /// <summary>The least a catalogue holds: one kind more than the largest group.</summary>
    public const int MinimumKinds = MaximumGroupSize + 1;

    /// <summary>The longest shape name (phones' names are compared against these).</summary>
    public const int MaximumNameLength = 32;

    [JsonInclude, JsonPropertyName("kinds")]
    internal List<ShapeConfigSO> _kinds = [];

    private static readonly DeviceLocal<ShapeCatalogue?> s_shipped = new();

    [JsonIgnore] public IReadOnlyList<ShapeConfigSO> Kinds => _kinds;

    /// <summary>The shipped catalogue of this device, read once; none when its file is missing or unreadable (logged).</summary>
    public static ShapeCatalogue? Shipped => s_shipped.Value ??= AssetLoader.Load<ShapeCatalogue>(AssetKey);

    public static ShapeCatalogue Of(params (string Name, ShapePicture Picture)[] kinds) =>
        new() { _kinds = [.. kinds.Select(k => new ShapeConfigSO { _name = k.Name, _picture = k.Picture })] };

    /// <summary>The kind of that exact name, or none.</summary>
    public ShapeConfigSO? Find(string? name)
    {
        if (name is null) return null;
        foreach (var kind in _kinds)
            if (string.Equals(kind.Name, name, StringComparison.Ordinal)) return kind;
        return null;
    }

    /// <summary>Why the catalogue cannot serve groups of up to <paramref name="largestGroup"/> kinds, or none when it can.</summary>
    public string? Validate(int largestGroup = MaximumGroupSize)
    {
        var needed = largestGroup + 1;
        if (_kinds.Count < needed) return $"the shape catalogue holds {_kinds.Count} kinds; groups of {largestGroup} need at least {needed}";
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < _kinds.Count; i++)
        {
            var kind = _kinds[i];
            if (kind is null) return $"position {i} of the shape catalogue holds no kind";
            if (string.IsNullOrWhiteSpace(kind.Name) || kind.Name.Length > MaximumNameLength) return $"shape kind {i} needs a name of 1 to {MaximumNameLength} characters";
            if (!Enum.IsDefined(kind.Picture)) return $"shape kind {i} ({kind.Name}) has no known picture";
            if (!names.Add(kind.Name)) return $"shape kind {i} repeats the name {kind.Name}";
        }
        return null;
    }
}
