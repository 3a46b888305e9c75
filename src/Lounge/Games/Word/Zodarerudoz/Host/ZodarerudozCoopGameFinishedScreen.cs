/*
 * Fills the Coop finish overlay each time it shows, asking the running Coop controller for the
 * final score and writing its rounds and category into the two texts made by Build.
 */
using System.Globalization;
using Lounge.Party.MiniGame;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>The Coop game-finished overlay: the rounds won and their result category.</summary>
public sealed partial class ZodarerudozCoopGameFinishedScreen : ZodarerudozGameFinishedScreen
{
    internal Text? _rightGuessesText;
    internal Text? _resultCategory;

    public override void HandleScreenShow()
    {
        base.HandleScreenShow();
        // With no controller, or one of another mode, the texts keep what they last held.
        if (BaseMiniGameController.DoesInstanceExist() is not ZodarerudozCoopMGC game) return;
        game.GetFinalScore(out var rounds, out var category);
        if (_rightGuessesText is not null) _rightGuessesText.Content = rounds.ToString(CultureInfo.InvariantCulture);
        if (_resultCategory is not null) _resultCategory.Content = category;
    }
}
