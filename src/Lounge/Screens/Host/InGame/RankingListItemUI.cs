/*
 * Holds the state of one reusable ranking row and turns a player's score into what the row shows.
 * ConfigurePlayerInfo fills the row and marks it as taken, and ClearPlayerInfo empties it and
 * frees it for RankingScreen to hand out again. Neither touches the row's own object:
 * RankingScreen switches that on and off.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

/// <summary>One row of the ranking window: rank, player and score, as a number or as crowns.</summary>
public sealed partial class RankingListItemUI : Behaviour
{
    /// <summary>From this score on one crown shows with the number beside it.</summary>
    public const int CrownCountFrom = 4;

    internal GameObject? _playerInfoGroupUI;
    internal Text? _playerNameText;
    internal RawImage? _playerIcon;
    internal Image? _playerBGColor;
    internal Text? _playerOrder;
    internal GameObject? _playerScoreGroupUI;
    internal Text? _playerScoreText;
    internal List<Image> _crownsList = [];
    internal Image? _zeroCrown;
    internal Text? _crownCountText;

    private PlayerData? _playerData;

    public PlayerData? Player => _playerData;

    /// <summary>
    /// RankingScreen looks for the first live row where this is false, so it decides which rows are
    /// free, whether or not they are active.
    /// </summary>
    public bool IsConfigured { get; private set; }

    /// <summary>
    /// The order is printed as given ("#1"), so players with equal scores still get different
    /// numbers. A null player throws before the row changes.
    /// </summary>
    public void ConfigurePlayerInfo(PlayerData player, int order, bool showCrown)
    {
        ArgumentNullException.ThrowIfNull(player);
        _playerData = player;
        PlayerRowFace.Show(player, _playerNameText, _playerIcon, _playerBGColor);
        if (IsAlive(_playerOrder)) _playerOrder.Content = string.Format(CultureInfo.InvariantCulture, "#{0}", order);
        SetActive(_playerInfoGroupUI, true);
        SetActive(_playerScoreGroupUI, true);
        // The row may still carry the crowns of its last player, so every optional part is
        // switched off before the score picks its own.
        SetActive(_crownCountText, false);
        SetActive(_zeroCrown, false);
        foreach (var crown in _crownsList) SetActive(crown, false);
        var score = player.Score;
        if (showCrown)
        {
            // Score 0 shows the muted crown alone, 2 shows the first two crowns, and 5 shows the
            // first crown with the formatted 5 beside it.
            if (score < CrownCountFrom)
            {
                SetActive(_zeroCrown, score == 0);
                for (var i = 0; i < score && i < _crownsList.Count; i++) SetActive(_crownsList[i], true);
            }
            else
            {
                if (_crownsList.Count > 0) SetActive(_crownsList[0], true);
                SetActive(_crownCountText, true);
                if (IsAlive(_crownCountText)) _crownCountText.Content = AnimatedPlayerRankingItemUI.FormatScore(score);
            }
            SetActive(_playerScoreText, false);
        }
        else
        {
            SetActive(_playerScoreText, true);
            if (IsAlive(_playerScoreText)) _playerScoreText.Content = AnimatedPlayerRankingItemUI.FormatScore(score);
        }
        IsConfigured = true;
    }

    /// <summary>
    /// Crowns keep their own active state here; hiding their group covers them until the next
    /// ConfigurePlayerInfo resets them.
    /// </summary>
    public void ClearPlayerInfo()
    {
        _playerData = null;
        if (IsAlive(_playerNameText)) _playerNameText.Content = "";
        if (IsAlive(_playerScoreText)) _playerScoreText.Content = "";
        if (IsAlive(_playerOrder)) _playerOrder.Content = "";
        SetActive(_playerInfoGroupUI, false);
        SetActive(_playerScoreGroupUI, false);
        IsConfigured = false;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (IsAlive(go)) go.SetActive(active);
    }

    private static void SetActive(Component? component, bool active)
    {
        if (IsAlive(component)) component.GameObject.SetActive(active);
    }
}
