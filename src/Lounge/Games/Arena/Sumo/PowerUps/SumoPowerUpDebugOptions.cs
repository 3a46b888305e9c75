using System.ComponentModel;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.DebugPanel;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>
/// The developer panel's Sumo page while a Sumo scene runs: hands a chosen power-up to a chosen ball at once, in
/// place of any it holds, so a power-up can be tried without waiting for its crate.
/// </summary>
public sealed class SumoPowerUpDebugOptions
{
    public const string GivenLog = "[SumoPowerUpDebugOptions] {0} given to player {1}";
    public const string NoBallWarning = "[SumoPowerUpDebugOptions] No ball for player {0}, or no {1} in the power-up list";

    private readonly SumoPowerUpController _controller;

    public SumoPowerUpDebugOptions(SumoPowerUpController controller) => _controller = controller;

    /// <summary>The player index of the ball that gets the power-up.</summary>
    [Category("Sumo power-ups"), NumberRange(0, 7), Sort(0)]
    public int Ball { get; set; }

    /// <summary>The power-up, by its type's number (1 Enlarge … 5 Ghost).</summary>
    [Category("Sumo power-ups"), NumberRange(1, 5), Sort(1)]
    public int PowerUp { get; set; } = (int)SumoPowerUpType.StickyBomb;

    [Category("Sumo power-ups"), Sort(2)]
    public string PowerUpName => Enum.IsDefined((SumoPowerUpType)PowerUp) ? ((SumoPowerUpType)PowerUp).ToString() : "";

    [Category("Sumo power-ups"), Sort(3)]
    public void GivePowerUp() => Give(Ball, (SumoPowerUpType)PowerUp);

    /// <summary>Gives the listed power-up of the type to the player's ball; false (logged) when either is missing.</summary>
    public bool Give(int playerIndex, SumoPowerUpType type)
    {
        var setting = EngineObject.IsAlive(_controller) ? _controller.GetPowerUpSetting(type) : null;
        SumoScenePlayer? ball = null;
        if (SumoMGC.Current is { } game)
        {
            foreach (var (player, avatar) in game.ScenePlayersMap)
                if (player.PlayerIndex == playerIndex && EngineObject.IsAlive(avatar)) ball = avatar;
        }
        if (setting is null || ball is null)
        {
            Log.Warning(NoBallWarning, playerIndex, type);
            return false;
        }
        ball.GivePowerUpSkill(setting);
        Log.Info(GivenLog, type, playerIndex);
        return true;
    }
}
