using System.Collections;
using Lounge.Engine;
using Lounge.Framework.Extensions;
using Lounge.Games.Word.Common;
using Lounge.Framework.Localization;
using Lounge.Party.Players;
using Lounge.Screens.Host.InGame;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;
using Lounge.Games.Word.Zodarerudoz.Grid;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>
/// What both game screens of the host share: the grid and the status panel with its phase and result texts. Shown
/// from the game's intro to the game's finish transition.
/// </summary>
public abstract partial class ZodarerudozServerScreen : BaseServerGameScreen
{
    public const string NarrationTerm = "ZODARERUDOZ/NARRATION";

    internal ZodarerudozGridUI? _zodarerudozGridUI;
    internal GameObject? _roundStatusGroup;
    internal GameObject? _neutralPhaseText;
    internal Text? _narrationPhaseText;
    internal GameObject? _guessPhaseText;
    internal GameObject? _rightGuessesText;
    internal GameObject? _wrongGuessesText;
    internal string _narrationPhaseTextTerm = NarrationTerm;

    /// <summary>Seconds the result stays on screen.</summary>
    internal float _roundFinishAnimationTime = 5f;

    public ZodarerudozGridUI? Grid => _zodarerudozGridUI;

    public bool IsShown => IsScreenVisible;

    public string NarrationText => _narrationPhaseText?.Content ?? "";

    /// <summary>Which of the panel's texts show, by name (for tests and probes).</summary>
    public IEnumerable<string> ShownTexts() => PanelTexts().Where(t => t is { ActiveInHierarchy: true }).Select(t => t!.Name);

    protected virtual IEnumerable<GameObject?> PanelTexts() =>
        [_neutralPhaseText, _narrationPhaseText?.GameObject, _guessPhaseText, _rightGuessesText, _wrongGuessesText];

    private readonly EventLinks _links = new();

    // The controller's events are followed from creation to destruction.
    protected override void Awake()
    {
        base.Awake();
        Subscribe(_links);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _links.Clear();
    }

    /// <summary>Links the handlers of the mode's controller events; they are removed when the screen is destroyed.</summary>
    protected abstract void Subscribe(EventLinks links);

    public override void HandleGameMessage(GameMessage message)
    {
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameIntro:
                _zodarerudozGridUI?.ConfigureGridUI(ZodarerudozWordLibrary.RowWords, ZodarerudozWordLibrary.ColumnWords);
                ShowScreen();
                break;
            case GameMessageKind.GameFinishTransition:
                HideScreen();
                break;
        }
    }

    public override void HandleScreenShow() => ResetUIGroups();

    public override void HandleScreenHide() { }

    /// <summary>Hides every phase and result text and the status panel.</summary>
    protected virtual void ResetUIGroups()
    {
        foreach (var text in PanelTexts()) text?.SetActive(false);
        _roundStatusGroup?.SetActive(false);
    }

    /// <summary>Shows the panel and the phase's text; the narration text names the narrator in the narrator's colour.</summary>
    protected void ShowPhase(ZodarerudozGamePhase phase, PlayerData? narrator)
    {
        ResetUIGroups();
        switch (phase)
        {
            case ZodarerudozGamePhase.Neutral:
                ShowPanel(_neutralPhaseText);
                break;
            case ZodarerudozGamePhase.Narration:
                if (_narrationPhaseText is not null) _narrationPhaseText.Content = FormatNarration(_narrationPhaseTextTerm, narrator);
                ShowPanel(_narrationPhaseText?.GameObject);
                break;
            case ZodarerudozGamePhase.Guess:
                ShowPanel(_guessPhaseText);
                break;
        }
    }

    /// <summary>Takes the round's picks and its right-guess mark off the grid.</summary>
    protected void ClearRoundGuesses()
    {
        _zodarerudozGridUI?.ClearPlayerGuesses();
        _zodarerudozGridUI?.ClearRightGuesses();
    }

    /// <summary>Shows the result's text on the panel and, when the cell was found, marks it on the grid.</summary>
    protected void ShowResult(GameObject? text, bool rightGuess, short row, short column)
    {
        ShowPanel(text);
        if (rightGuess) _zodarerudozGridUI?.ShowRightGuess(row, column);
    }

    /// <summary>Keeps the result on screen for <see cref="_roundFinishAnimationTime"/>, then clears the round's picks and goes on with <paramref name="then"/>.</summary>
    protected IEnumerator HoldResult(Action then)
    {
        yield return new WaitForSeconds(_roundFinishAnimationTime);
        ClearRoundGuesses();
        then();
    }

    protected void ShowPanel(GameObject? text)
    {
        _roundStatusGroup?.SetActive(true);
        text?.SetActive(true);
    }

    /// <summary>The narration text with "{0}" as the narrator's name in a colour tag of the narrator's colour.</summary>
    public static string FormatNarration(string term, PlayerData? narrator)
    {
        var format = LocalizationController.DoesInstanceExist()?.GetTranslation(term) ?? "{0}";
        if (narrator is null) return format.Replace("{0}", "", StringComparison.Ordinal);
        return format.Replace("{0}", ColoredName(NarratorColor(narrator), narrator.PlayerName), StringComparison.Ordinal);
    }

    /// <summary>"&lt;color=#RRGGBB&gt;name&lt;/color&gt;"; angle brackets of the player-written name are dropped so it cannot add markup.</summary>
    public static string ColoredName(Color color, string name) =>
        "<color=#" + color.ColorToHex() + ">" + name.Replace("<", "", StringComparison.Ordinal).Replace(">", "", StringComparison.Ordinal) + "</color>";

    public static Color NarratorColor(PlayerData player)
    {
        var c = player.PlayerColor;
        return Color.FromFloats(c.X, c.Y, c.Z, c.W);
    }
}
