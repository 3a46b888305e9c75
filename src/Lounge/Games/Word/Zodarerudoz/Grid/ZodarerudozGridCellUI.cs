/*
 * Connects one grid cell's toggle and right mark to the grid that owns it. Configure gives the
 * cell its coordinates and starts listening to the toggle; from then on each toggle change is
 * raised as OnCellToggled with those coordinates, so the grid needs no lookup to know which cell
 * was picked. The tween of the right mark is kept so that showing, hiding or destroying the cell
 * can stop it.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zodarerudoz.Grid;

/// <summary>One cell of the grid: its label, the icons of the players who picked it, its toggle and the right mark.</summary>
public sealed class ZodarerudozGridCellUI : Behaviour
{
    internal Text? _gridIdentifierText;
    internal RectTransform? _playersGuessIconsContainer;
    internal Toggle? _cellToggle;
    internal GameObject? _rightGuessIcon;

    /// <summary>
    /// X holds the row and Y the column, the order in which OnCellToggled passes them.
    /// </summary>
    private short _gridCoordinateX;
    private short _gridCoordinateY;
    private Tween? _rightGuessTween;

    public event Action<short, short, bool>? OnCellToggled;

    public short GridCoordinateX => _gridCoordinateX;

    public short GridCoordinateY => _gridCoordinateY;

    public RectTransform? PlayersGuessIconsContainer => _playersGuessIconsContainer;

    public Toggle? CellToggle => _cellToggle;

    /// <summary>
    /// False when the mark is missing as well as when it is switched off.
    /// </summary>
    public bool RightGuessShown => _rightGuessIcon is { ActiveSelf: true };

    public string Label => _gridIdentifierText?.Content ?? "";

    /// <summary>
    /// Meant to run once per cell, as the grid does right after building it: each call adds another
    /// toggle listener, while OnDestroy makes a single removal.
    /// </summary>
    public void Configure(short row, short column, string rowIdentifier, string columnIdentifier, ToggleGroup? toggleGroup)
    {
        _gridCoordinateX = row;
        _gridCoordinateY = column;
        if (_gridIdentifierText is not null) _gridIdentifierText.Content = rowIdentifier + "-" + columnIdentifier;
        _rightGuessIcon?.SetActive(false);
        if (_cellToggle is not null)
        {
            // The group is joined before the listener is added, so a toggle change caused by
            // joining is not reported.
            _cellToggle.Group = toggleGroup;
            _cellToggle.OnValueChanged.AddListener(OnToggle_Cell);
        }
    }

    public void ShowRightGuess()
    {
        if (_rightGuessIcon is null) return;
        _rightGuessIcon.SetActive(true);
        // A grow animation still running is stopped before the scale returns to zero, so that two
        // tweens never drive the same scale.
        _rightGuessTween?.Kill();
        _rightGuessIcon.Transform.LocalScale = Vector3.Zero;
        _rightGuessTween = _rightGuessIcon.Transform.DOScale(1f, 0.5f).SetEase(Ease.OutBack);
    }

    public void HideRightGuess()
    {
        // The scale may stay part-way, which does no harm because ShowRightGuess starts again from
        // zero.
        _rightGuessTween?.Kill();
        _rightGuessIcon?.SetActive(false);
    }

    public void SetGridIdentifierEnabled(bool enabled) => _gridIdentifierText?.GameObject.SetActive(enabled);

    public void SetCellToggleEnabled(bool enabled)
    {
        if (_cellToggle is not null) _cellToggle.Interactable = enabled;
    }

    public void OnToggle_Cell(bool toggled) => OnCellToggled?.Invoke(_gridCoordinateX, _gridCoordinateY, toggled);

    protected override void OnDestroy()
    {
        // Stops the tween so that it does not go on scaling a mark that is being destroyed.
        _rightGuessTween?.Kill();
        _cellToggle?.OnValueChanged.RemoveListener(OnToggle_Cell);
    }
}
