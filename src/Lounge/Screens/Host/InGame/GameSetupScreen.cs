/*
 * Runs the host's setup overlay between the GameSetup message and the start of the game.
 * HandleGameMessage shows the screen on that message; HandleScreenShow wires the two buttons,
 * writes the players' limits and binds the leave handling, and HandleScreenHide takes the wiring
 * off again. A press on start goes through TryStartGame, which asks the mini-game controller and
 * then either hides the screen or hands the result to the feedback dialog. Leaving is passed on to
 * InGameLeaveBinding. The button and text fields have to be filled before the screen shows; a
 * missing one is logged and the rest still gets set up.
 */
using System.Globalization;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.UI.Helpers;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// The setup overlay: shown on GameSetup with the start and leave actions and the players' limits; a successful
/// start hides it, a failed one explains why in the game's dialog and leaves it open. It never holds the queue.
/// </summary>
public partial class GameSetupScreen : BaseServerGameScreen
{
    public const string StartButtonMissingError = "[GameSetupScreen] Start game button is missing!";
    public const string ReturnButtonMissingError = "[GameSetupScreen] Return to menu button is missing!";
    public const string ConfigurationMissingError = "[GameSetupScreen] Game configuration is missing or players limit text is not assigned!";
    public const string StartFailedWarning = "[GameSetupScreen.OnButtonClick_StartGame] Failed to start game: {0}";

    internal Button? _startGameButton;
    internal Button? _returnToMenuButton;
    internal Text? _playersLimitText;
    internal string _playersLimitTerm = "INGAME/PLAYERS_LIMIT";

    private readonly InGameLeaveBinding _binding;
    /// <summary>
    /// Both handlers are kept as fields because RemoveListener must get the same delegate that
    /// AddListener got; a lambda created anew at unbinding would not match.
    /// </summary>
    private readonly Action _onStart;
    private readonly Action _onReturn;
    /// <summary>
    /// The buttons that carry the listeners now, held apart from the assigned ones so that
    /// unbinding reaches the right button even if those fields have changed since.
    /// </summary>
    private Button? _boundStart;
    private Button? _boundReturn;

    public GameSetupScreen()
    {
        _binding = new InGameLeaveBinding(this, SetSelectedObjectOnScreenShow);
        _onStart = () => TryStartGame();
        _onReturn = ShowLeaveGameDialog;
    }

    /// <summary>The running mini-game's configuration as a game's own type; none, with the error logged, otherwise.</summary>
    protected static T? RunningConfiguration<T>(string error) where T : MiniGameConfiguration
    {
        // The cast gives null both without a running controller and for a configuration of another
        // type, so the caller's one error text has to cover both cases.
        var configuration = BaseMiniGameController.DoesInstanceExist()?.GameConfiguration as T;
        if (configuration is null) Log.Error(error);
        return configuration;
    }

    public override void HandleGameMessage(GameMessage message)
    {
        if (message is not null && (GameMessageKind)message.GetMessageKind() == GameMessageKind.GameSetup) ShowScreen();
    }

    public override void HandleScreenShow()
    {
        // Drops the listeners of an earlier show first; otherwise two shows without a hide between
        // them would make one press try to start the game twice.
        UnbindButtons();
        if (IsAlive(_startGameButton))
        {
            _boundStart = _startGameButton;
            _startGameButton.OnClick.AddListener(_onStart);
        }
        else Log.Error(StartButtonMissingError);
        if (IsAlive(_returnToMenuButton))
        {
            _boundReturn = _returnToMenuButton;
            _returnToMenuButton.OnClick.AddListener(_onReturn);
        }
        else Log.Error(ReturnButtonMissingError);
        var config = BaseMiniGameController.DoesInstanceExist()?.GameConfiguration;
        if (config is not null && IsAlive(_playersLimitText)) _playersLimitText.Content = FormatLimit(_playersLimitTerm, config.MinimumPlayers, config.MaximumPlayers);
        else Log.Error(ConfigurationMissingError);
        _binding.Bind();
    }

    public override void HandleScreenHide()
    {
        UnbindButtons();
        _binding.Unbind();
    }

    /// <summary>The start button: starts the game, or explains why it cannot start.</summary>
    public bool TryStartGame()
    {
        // Without a running mini-game the result is false, with neither a warning nor a dialog.
        if (BaseMiniGameController.DoesInstanceExist() is not { } game) return false;
        if (game.TryStartGame(out var result))
        {
            HideScreen();
            AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.StartGameClick);
            return true;
        }
        Log.Warning(StartFailedWarning, result.ToString());
        if (IsAlive(game.FeedbackInvoker)) game.FeedbackInvoker.InvokeFeedbackDialog(result);
        return false;
    }

    public void ShowLeaveGameDialog() => InGameLeaveBinding.ShowLeaveGameDialog();

    public void OnMenuInputAction(MenuInputAction action) => _binding.OnMenuInputAction(action);

    public void OnLeaveGameConfirmPressed() => _binding.OnLeaveGameConfirmPressed();

    /// <summary>The limits' text: the term's translation with "{0}" the minimum and "{1}" the maximum.</summary>
    public static string FormatLimit(string term, int minimum, int maximum)
    {
        var format = LocalizationUtils.Translate(term);
        try
        {
            // With 2 and 8, a translation "{0} to {1} players" gives "2 to 8 players". One that
            // cannot be formatted, for example because it asks for "{2}", throws and ends as plain
            // "2-8".
            return string.Format(CultureInfo.CurrentCulture, format, minimum, maximum);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}-{1}", minimum, maximum);
        }
    }

    private void UnbindButtons()
    {
        // Does nothing when no button is bound, so it can run before the first show and twice in a
        // row.
        if (IsAlive(_boundStart)) _boundStart.OnClick.RemoveListener(_onStart);
        if (IsAlive(_boundReturn)) _boundReturn.OnClick.RemoveListener(_onReturn);
        _boundStart = null;
        _boundReturn = null;
    }
}
