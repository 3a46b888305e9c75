using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Zariz;

/// <summary>The round-start overlay of Zariz: the last round adds its remark that points count double.</summary>
public sealed partial class ZarizRoundStartScreen : RoundStartScreen
{
    internal GameObject? _finalDescriptionText;

    public override void HandleScreenShow()
    {
        base.HandleScreenShow();
        var game = BaseMiniGameController.DoesInstanceExist();
        if (IsAlive(_finalDescriptionText)) _finalDescriptionText.SetActive(game is not null && game.GetCurrentRoundIndex() + 1 == game.GetRoundCount());
    }
}
