/*
 * Shows one player while everybody writes: icon and name at first, then a tinted overlay with a
 * check in place of the name. Configure binds the item to a player, sets it to unanswered and
 * draws it, and later changes of name, colour or icon redraw it through the player's event. The
 * answered state is independent of that redraw, so a player who changes colour after finishing
 * keeps the mark.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>One player of the writing grid: icon and name until the player has finished, then the answered mark.</summary>
public sealed partial class PlayerRoundStatusItem : Behaviour
{
    internal PlayerIconComponent? _playerIconImage;
    internal Image? _bgImage;
    internal Image? _playerAnsweredImage;
    internal Image? _playerAnsweredOkImage;
    internal Text? _playerName;
    internal GameObject? _playerNamePlate;
    /// <summary>
    /// Added to a saturation in the range 0 to 1, not multiplied: 0.5 becomes 0.7.
    /// </summary>
    internal float _saturationIncrease = 0.2f;

    /// <summary>
    /// Held so that OnDestroy removes the very delegate that Configure added.
    /// </summary>
    private Action<int, PlayerDataType>? _onDataChanged;
    private BasePlayerBehaviour? _subscribed;

    public PlayerData? PlayerData { get; private set; }

    public bool Answered { get; private set; }

    /// <summary>
    /// The grid calls this once for each item, right after building it.
    /// </summary>
    public void Configure(PlayerData player)
    {
        PlayerData = player;
        if (player.PlayerBehaviour is { } behaviour)
        {
            _onDataChanged ??= OnDataChanged;
            behaviour.OnPlayerDataChanged += _onDataChanged;
            _subscribed = behaviour;
        }
        SetPlayerAnswered(false);
        Refresh();
    }

    private void OnDataChanged(int connectionId, PlayerDataType kind)
    {
        if (kind is PlayerDataType.Name or PlayerDataType.Color or PlayerDataType.Icon) Refresh();
    }

    protected override void OnDestroy()
    {
        // Without this the player's event would keep calling a destroyed item; a behaviour already
        // destroyed itself is left alone.
        if (_subscribed is not null && IsAlive(_subscribed) && _onDataChanged is not null) _subscribed.OnPlayerDataChanged -= _onDataChanged;
    }

    public void SetPlayerAnswered(bool answered)
    {
        Answered = answered;
        // The mark and the name are exclusive: each call sets both sides, so repeating it or going
        // back to false needs no other reset.
        _playerAnsweredImage?.GameObject.SetActive(answered);
        _playerName?.GameObject.SetActive(!answered);
        _playerNamePlate?.SetActive(!answered);
    }

    private void Refresh()
    {
        if (PlayerData is null) return;
        _playerIconImage?.Configure(PlayerData, false);
        _playerIconImage?.RefreshPlayerIcon();
        if (_playerName is not null) _playerName.Content = PlayerData.PlayerName;
        var c = PlayerData.PlayerColor;
        var colour = Color.FromFloats(c.X, c.Y, c.Z, 1f);
        if (_bgImage is not null) _bgImage.Color = colour;
        var saturated = Saturate(colour, _saturationIncrease);
        // Alpha 128 of 255 lets the icon show through the overlay at about half strength, while
        // the check disc below uses the same colour opaque.
        if (_playerAnsweredImage is not null) _playerAnsweredImage.Color = saturated.WithAlpha(128);
        if (_playerAnsweredOkImage is not null) _playerAnsweredOkImage.Color = saturated;
    }

    /// <summary>The colour with its saturation (hue, saturation, value) raised, clamped to 0..1.</summary>
    public static Color Saturate(Color colour, float increase)
    {
        // Converts to hue, saturation and value, raises the saturation and converts back. For
        // (200, 100, 100) and 0.2, saturation goes from 0.5 to 0.7 and the result is (200, 60,
        // 60): the largest channel keeps its value and the others drop.
        float r = colour.R / 255f, g = colour.G / 255f, b = colour.B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var delta = max - min;
        // Hue is counted in sixths of the circle, from 0 up to 6. When red is largest and blue
        // exceeds green the quotient is negative, and the added 6 wraps it: -0.5 becomes 5.5. A
        // grey has no spread to divide by and takes hue 0.
        var h = delta == 0f ? 0f : max == r ? ((g - b) / delta % 6f + 6f) % 6f : max == g ? (b - r) / delta + 2f : (r - g) / delta + 4f;
        // Black would divide by zero, so its saturation is taken as 0; with value 0 it stays black
        // whatever the increase.
        var s = max == 0f ? 0f : delta / max;
        s = Math.Clamp(s + increase, 0f, 1f);
        var v = max;
        var chroma = v * s;
        var x = chroma * (1f - MathF.Abs(h % 2f - 1f));
        var m = v - chroma;
        // The whole part of the hue picks which channel gets the full chroma and which the partial
        // x; the last arm serves the sixth from 5 to 6. Adding m afterwards lifts the channels so
        // that the largest equals the old value.
        var (r1, g1, b1) = (int)h switch
        {
            0 => (chroma, x, 0f),
            1 => (x, chroma, 0f),
            2 => (0f, chroma, x),
            3 => (0f, x, chroma),
            4 => (x, 0f, chroma),
            _ => (chroma, 0f, x),
        };
        return Color.FromFloats(r1 + m, g1 + m, b1 + m, colour.A / 255f);
    }
}
