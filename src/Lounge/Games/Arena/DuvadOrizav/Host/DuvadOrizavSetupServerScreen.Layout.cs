using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.DuvadOrizav.Host;

public sealed partial class DuvadOrizavSetupServerScreen
{
    /// <summary>Takes the shared setup overlay's place, with its parts.</summary>
    internal static DuvadOrizavSetupServerScreen Build(GameSetupScreen shared) => OverlayParts.Replace<GameSetupScreen, DuvadOrizavSetupServerScreen>(shared);
}
