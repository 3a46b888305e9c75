using Lounge.Engine.UI;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>
/// A power-up a crate gives a ball: its icon (content key for the phone, sprite for the host) and how it is used.
/// Only what the ball's slot reads; the skills themselves come with the power-ups.
/// </summary>
public sealed class PowerUpSkillSO
{
    /// <summary>The content key of the icon the phone's button shows.</summary>
    public string? IconAddress { get; init; }

    /// <summary>The icon shown above the ball while the power-up is held.</summary>
    public Sprite? PreviewIcon { get; init; }

    /// <summary>Fires as soon as it is picked up.</summary>
    public bool AutoActivate { get; init; }

    /// <summary>Gone once used.</summary>
    public bool SingleUse { get; init; } = true;
}
