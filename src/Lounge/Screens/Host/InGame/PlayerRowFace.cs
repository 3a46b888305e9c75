using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

/// <summary>What every standings row shows of a player: the name, the icon on the player's colour and the colour strip.</summary>
internal static partial class PlayerRowFace
{
    public static void Show(PlayerData player, Text? name, RawImage? icon, Image? colour)
    {
        if (EngineObject.IsAlive(name)) name.Content = player.PlayerName;
        PlayerIconDisc.Show(icon, player);
        if (EngineObject.IsAlive(colour))
        {
            var c = player.PlayerColor;
            colour.Color = Color.FromFloats(c.X, c.Y, c.Z, c.W);
        }
    }
}
