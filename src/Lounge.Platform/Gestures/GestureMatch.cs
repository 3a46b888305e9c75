namespace Lounge.Platform.Gestures;

/// <summary>
/// What a drawing was compared to: the nearest template within the set's limit (null: nothing matched), its cloud
/// distance (infinite when the drawing was refused or no template exists) and the nearest template's name however far.
/// </summary>
public readonly record struct GestureMatch(GestureTemplate? Template, float Distance, string? Nearest)
{
    public static GestureMatch None => new(null, float.PositiveInfinity, null);

    public bool IsMatch => Template is not null;
}
