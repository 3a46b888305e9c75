/*
 * Shows the tap count on the host while a round is played. Messages drive visibility: a round
 * start shows the screen, and the end of a round or game hides it. While it is visible the text is
 * rebuilt in each Update from the current TapGameMGC, and two counters let tests see how often it
 * was shown and hidden.
 */
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Party.MiniGame.TapGame;

/// <summary>The test game's own host screen: shown while a round is played, with how many phones have tapped.</summary>
public sealed class TapHostScreen : BaseServerGameScreen
{
    public Text? _tappedText;

    /// <summary>How often the screen was shown and hidden.</summary>
    public int Shown { get; private set; }
    public int Hidden { get; private set; }

    public override void HandleGameMessage(GameMessage message)
    {
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.RoundStart:
                ShowScreen();
                break;
            // The guard covers both kinds, so a game finish that follows a round finish does not
            // hide the screen again.
            case GameMessageKind.RoundFinishTransition or GameMessageKind.GameFinishTransition when IsScreenVisible:
                HideScreen();
                break;
        }
    }

    public override void HandleScreenShow()
    {
        Shown++;
        Refresh();
    }

    public override void HandleScreenHide() => Hidden++;

    protected override void Update()
    {
        base.Update();
        if (IsScreenVisible) Refresh();
    }

    private void Refresh()
    {
        // The second number counts all entries of PlayersData, bots included: one tap among three
        // players reads "1 / 3".
        if (_tappedText is null || BaseMiniGameController.DoesInstanceExist() is not TapGameMGC game) return;
        _tappedText.Content = $"{game.Tapped.Count} / {game.PlayersData.Count}";
    }
}
