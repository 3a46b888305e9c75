using System.Numerics;
using System.Text.Json.Serialization;
using Lounge.Engine;

namespace Lounge.Party.Content;

/// <summary>The primitives a character model is built of.</summary>
public enum CharacterPartShape
{
    Sphere,
    Cube,
    Cylinder,
}

/// <summary>
/// One primitive of a character model, in the model's own space (y up, the feet at 0): a sphere of
/// <see cref="Radius"/> around <see cref="Position"/>, a cube of <see cref="Size"/> centred there, or an upright
/// cylinder standing on it with <see cref="Radius"/> at the bottom, <see cref="RadiusTop"/> at the top.
/// </summary>
public sealed class CharacterModelPart
{
    [JsonPropertyName("shape")]
    public CharacterPartShape Shape { get; set; }

    [JsonPropertyName("position")]
    public float[] Position { get; set; } = [0f, 0f, 0f];

    [JsonPropertyName("size")]
    public float[] Size { get; set; } = [1f, 1f, 1f];

    [JsonPropertyName("radius")]
    public float Radius { get; set; } = 0.5f;

    [JsonPropertyName("radiusTop")]
    public float? RadiusTop { get; set; }

    [JsonPropertyName("height")]
    public float Height { get; set; } = 1f;

    [JsonPropertyName("color")]
    public string Color { get; set; } = "#FFFFFF";

    [JsonIgnore]
    public Vector3 Center => new(Position[0], Position[1], Position[2]);

    [JsonIgnore]
    public Vector3 Extent => new(Size[0], Size[1], Size[2]);

    [JsonIgnore]
    public Color Tint { get; private set; } = Lounge.Engine.Color.White;

    /// <summary>Checks the values and resolves the colour; a part that cannot be drawn throws with the reason.</summary>
    internal void Validate(int index)
    {
        if (Position is not { Length: 3 } || Size is not { Length: 3 })
            throw new FormatException($"Part {index}: \"position\" and \"size\" need three numbers each.");
        if (!(Radius > 0f) || !(Height > 0f) || RadiusTop is < 0f || Size.Any(s => !(s > 0f)) || Position.Any(p => !float.IsFinite(p)))
            throw new FormatException($"Part {index}: sizes must be above 0 and positions finite.");
        if (!Lounge.Engine.Color.TryParseHex(Color, out var tint)) throw new FormatException($"Part {index}: \"{Color}\" is not a colour.");
        Tint = tint;
    }
}
