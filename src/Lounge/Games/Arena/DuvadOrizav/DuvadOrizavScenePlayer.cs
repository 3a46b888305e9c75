using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// The avatar standing on a lane's platforms. It has no body of its own to move: its render group follows it, and a
/// reset puts it back on its spawn point at once. Bots play through the controller's attack ticks.
/// </summary>
public sealed class DuvadOrizavScenePlayer : ScenePlayerBehaviour
{
    /// <summary>Shows the player: its colour tints the avatar's pictures.</summary>
    public override void SetPlayerData(PlayerData player)
    {
        base.SetPlayerData(player);
        foreach (var sprite in GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) sprite.Color = player.PlayerColor with { W = 1f };
    }

    /// <summary>Back on the spawn point, with any drop still animating dropped.</summary>
    public void ResetScenePlayer()
    {
        Tween.Kill(Transform);
        if (IsAlive(SpawnPoint)) Transform.Position = SpawnPoint.Transform.Position;
    }
}
