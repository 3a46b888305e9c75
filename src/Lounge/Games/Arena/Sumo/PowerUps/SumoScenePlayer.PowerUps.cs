/*
 * Answers the launch questions of the shots by forwarding each to the ball's own method of the
 * same name, dropping the projectile, so the answer does not depend on which shot asks.
 */
using System.Numerics;
using Lounge.Games.Arena.PowerUps;

namespace Lounge.Games.Arena.Sumo;

/// <summary>The ball as the power-ups see it: where its shots leave from, and the crates' hand-over.</summary>
public sealed partial class SumoScenePlayer : IPowerUpProjectileLaunchHandler, IPowerUpGiveSkillHandler
{
    Vector3 IPowerUpProjectileLaunchHandler.GetProjectileLaunchPosition(PowerUpProjectileSO projectile) => GetProjectileLaunchPosition();

    Quaternion IPowerUpProjectileLaunchHandler.GetProjectileLaunchRotation(PowerUpProjectileSO projectile) => GetProjectileLaunchRotation();

    Vector3 IPowerUpProjectileLaunchHandler.GetProjectileLaunchDirection(PowerUpProjectileSO projectile) => GetProjectileLaunchDirection();

    /// <summary>
    /// The freeze ray calls this on each update with the direction stored at launch, so its beam
    /// follows the ball without turning.
    /// </summary>
    Vector3 IPowerUpProjectileLaunchHandler.GetProjectileLaunchPositionUsingDirection(PowerUpProjectileSO projectile, Vector3 direction) =>
        GetProjectileLaunchPositionUsingDirection(direction);
}
