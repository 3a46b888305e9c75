namespace Lounge.Screens.Host.InGame;

/// <summary>A video clip by its content address (this system decodes no video).</summary>
public sealed class VideoClip
{
    public string Name { get; init; } = "";

    public float Length { get; init; }
}
