/*
 * Fills the finish overlay when it is shown: after the base handling it takes the rounds won and
 * their category from the running Coop controller. If the current controller is of another type or
 * absent, both texts keep their content.
 */
using System.Globalization;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The Coop game-finished overlay: the rounds won and their result category.</summary>
public sealed partial class ZodarerudozCoopGameFinishedScreen : ZodarerudozGameFinishedScreen
{
    public Text? _rightGuessesText;
    public Text? _resultCategory;

    public override void HandleScreenShow()
    {
        base.HandleScreenShow();
        if (BaseMiniGameController.DoesInstanceExist() is not ZodarerudozCoopMGC game) return;
        game.GetFinalScore(out var rounds, out var category);
        if (_rightGuessesText is not null) _rightGuessesText.Content = rounds.ToString(CultureInfo.InvariantCulture);
        if (_resultCategory is not null) _resultCategory.Content = category;
    }
}
