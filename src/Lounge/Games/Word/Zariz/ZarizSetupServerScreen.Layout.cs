/*
 * Builds the Zariz setup overlay in code on top of the shared one. The selectors made here are
 * stored in the fields that the other half of the class fills with ranges and listens to when the
 * overlay is shown, so Build has to run before the first showing.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Zariz;

public sealed partial class ZarizSetupServerScreen
{
    private const float TimeLimitRowY = WordGameSizes.SetupFirstRowY - 120;
    private const float BotHintY = 260, BotHintHeight = 40;

    /// <summary>Takes the shared setup overlay's place and adds the round count, the time limit and the hint on adding bots.</summary>
    internal static ZarizSetupServerScreen Build(GameSetupScreen shared)
    {
        var setup = OverlayParts.Replace<GameSetupScreen, ZarizSetupServerScreen>(shared);
        // The shared overlay must have a child named "Panel"; the hint is placed inside it.
        var panel = (RectTransform)setup.Transform.Find("Panel")!;
        setup._roundCountSelectorUI = OverlayParts.SetupRow(setup, "Rounds", ZarizTerms.SetupRounds, WordGameSizes.SetupFirstRowY);
        setup._timeLimitSelectorUI = OverlayParts.SetupRow(setup, "TimeLimit", ZarizTerms.SetupTime, TimeLimitRowY);
        // The anchors span the panel's bottom edge, so the negative width is an inset: the hint is
        // two Spacing.Of(8) narrower than the panel.
        ThemeWidgets.Term(UiNodes.Node("BotHint", panel, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, BotHintY), new Vector2(-2 * Spacing.Of(8), BotHintHeight)),
            ZarizTerms.AddBotHint, TypeScale.Caption, Palette.TextMuted, TextAnchor.MiddleCenter);
        return setup;
    }
}
