using Lounge.Engine.UI;
using Lounge.Games.Arena.PowerUps;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>The five power-ups of Sumo.</summary>
public enum SumoPowerUpType
{
    None = 0,
    Enlarge = 1,
    Shrink = 2,
    StickyBomb = 3,
    FreezeRay = 4,
    Ghost = 5,
}

/// <summary>A Sumo power-up: its type and the picture that hovers over the ball while it is held.</summary>
public class SumoPowerUpSkillSO : PowerUpSkillSO
{
    public SumoPowerUpType Type { get; init; }

    /// <summary>Set once the power-up's icon has loaded (the controller loads it with the list).</summary>
    public Sprite? PreviewIcon { get; set; }
}
