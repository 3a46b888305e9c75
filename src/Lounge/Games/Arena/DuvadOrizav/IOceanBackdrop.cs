namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>The scrolling sea behind the boat, as the controller sees it: its speed, brought to 0 when the boat sinks.</summary>
public interface IOceanBackdrop
{
    float OceanSpeed { get; set; }
}
