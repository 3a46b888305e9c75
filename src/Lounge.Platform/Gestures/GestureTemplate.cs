using System.Numerics;

namespace Lounge.Platform.Gestures;

/// <summary>A named shape: one or more drawn samples, each kept as a normalised cloud of points.</summary>
public sealed class GestureTemplate
{
    internal GestureTemplate(string name, Vector2[][] clouds)
    {
        Name = name;
        CloudArray = clouds;
    }

    public string Name { get; }

    /// <summary>Each sample resampled, scaled and centred as a drawing is before it is compared.</summary>
    public IReadOnlyList<Vector2[]> Clouds => CloudArray;

    internal Vector2[][] CloudArray { get; }

    public override string ToString() => Name;
}
