using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Party.Players;
using Lounge.Screens;
using Lounge.Engine.UI.Controls;

namespace Lounge.Games.Word.Zodarerudoz.Grid;

/// <summary>
/// Draws a grid: the row words down the side, the column words across the top and the cells between them. The
/// host shows the players' picks on it as icons and marks the right cell; the phone's guesser picks a cell with its
/// toggles. The view keeps no game state: its owner gives it words, picks and the right cell.
/// </summary>
public sealed partial class ZodarerudozGridUI : Behaviour
{
    public const string CellToggledLog = "OnGridCellToggled: {0}, {1}, {2}";

    internal GameObject? _pivot;
    internal RectTransform? _rowLayoutContainer;
    internal RectTransform? _columnLayoutContainer;
    internal RectTransform? _gridLayoutContainer;
    internal RectTransform? _hiddenPlayerIconContainer;
    internal ToggleGroup? _gridCellToggleGroup;
    internal bool _enableGridCellToggles;
    internal bool _showGridCellIdentifierText = true;

    /// <summary>Text sizes of the word cells and of the cell labels (scene content).</summary>
    internal float _wordFontSize = 32;
    internal float _identifierFontSize = 24;

    /// <summary>The smallest size the grid's texts shrink to.</summary>
    internal float _textFloor = 24;

    /// <summary>Whether the column words are staggered in two lanes; the cells' and the corner's shares of the column words' width.</summary>
    internal bool _staggered;
    internal float _cellsShare = 1, _cornerShare;

    private readonly List<ZodarerudozWordCellUI> _rowWordCells = [];
    private readonly List<ZodarerudozWordCellUI> _columnWordCells = [];
    private readonly List<RectTransform> _cellGridColumnLayouts = [];
    // Templates are copied: a copy starts with its own map.
    [CloneIgnore] private Dictionary<int, PlayerIconComponent>? _playersGuessIconMap;
    private ZodarerudozGridCellUI[,]? _gridCells;

    public event Action<short, short, bool>? OnCellToggled;

    private Dictionary<int, PlayerIconComponent> _playersGuessIcon => _playersGuessIconMap ??= [];

    public IReadOnlyList<ZodarerudozWordCellUI> RowWordCells => _rowWordCells;

    public IReadOnlyList<ZodarerudozWordCellUI> ColumnWordCells => _columnWordCells;

    public IReadOnlyList<RectTransform> RowLayouts => _cellGridColumnLayouts;

    public int RowCount => _gridCells?.GetLength(0) ?? 0;

    public int ColumnCount => _gridCells?.GetLength(1) ?? 0;

    /// <summary>The icon of a player's latest pick, if one lives.</summary>
    public PlayerIconComponent? GetPlayerIcon(int connectionId) =>
        _playersGuessIcon.TryGetValue(connectionId, out var icon) && IsAlive(icon) ? icon : null;

    public void ConfigureGridUI(IReadOnlyList<string>? rowWords, IReadOnlyList<string>? columnWords)
    {
        ClearGridUI();
        var rows = rowWords?.Count ?? 0;
        var columns = columnWords?.Count ?? 0;
        // Labels exist for ten rows and ten columns; a larger list is cut there.
        rows = Math.Min(rows, ZodarerudozUtils.RowIdentifiers.Count);
        columns = Math.Min(columns, ZodarerudozUtils.ColumnIdentifiers.Count);
        _gridCells = new ZodarerudozGridCellUI[rows, columns];
        for (short i = 0; i < rows; i++)
        {
            var rowCell = MakeWordCell(_rowLayoutContainer, "RowWord" + i, i, rows, vertical: true);
            rowCell.Configure(i, ZodarerudozUtils.RowIdentifiers[i], rowWords![i]);
            _rowWordCells.Add(rowCell);
            var rowLayout = MakeRowLayout(i, rows);
            _cellGridColumnLayouts.Add(rowLayout);
            for (short j = 0; j < columns; j++)
            {
                if (i == 0)
                {
                    var columnCell = MakeWordCell(_columnLayoutContainer, "ColumnWord" + j, j, columns, vertical: false);
                    columnCell.Configure(j, ZodarerudozUtils.ColumnIdentifiers[j], columnWords![j]);
                    _columnWordCells.Add(columnCell);
                }
                var cell = MakeGridCell(rowLayout, j, columns);
                cell.Configure(i, j, ZodarerudozUtils.RowIdentifiers[i], ZodarerudozUtils.ColumnIdentifiers[j], _gridCellToggleGroup);
                cell.OnCellToggled += OnGridCellToggled;
                cell.SetCellToggleEnabled(_enableGridCellToggles);
                cell.SetGridIdentifierEnabled(_showGridCellIdentifierText);
                _gridCells[i, j] = cell;
            }
        }
    }

    public void ClearGridUI()
    {
        foreach (var cell in _rowWordCells)
            if (IsAlive(cell)) Destroy(cell.GameObject);
        foreach (var cell in _columnWordCells)
            if (IsAlive(cell)) Destroy(cell.GameObject);
        if (_gridCells is not null)
            foreach (var cell in _gridCells)
            {
                if (!IsAlive(cell)) continue;
                cell.OnCellToggled -= OnGridCellToggled;
                if (cell.CellToggle is { } toggle) toggle.Group = null;
                Destroy(cell.GameObject);
            }
        foreach (var layout in _cellGridColumnLayouts)
            if (IsAlive(layout)) Destroy(layout.GameObject);
        _rowWordCells.Clear();
        _columnWordCells.Clear();
        _cellGridColumnLayouts.Clear();
        _gridCells = null;
    }

    public void SetGridVisible(bool visible) => _pivot?.SetActive(visible);

    /// <summary>The cell, or none for a cell outside the grid or one already destroyed.</summary>
    public ZodarerudozGridCellUI? GetGridCellUI(int row, int column)
    {
        if (_gridCells is not { } cells || row < 0 || column < 0 || row >= cells.GetLength(0) || column >= cells.GetLength(1)) return null;
        var cell = cells[row, column];
        return IsAlive(cell) ? cell : null;
    }

    /// <summary>Puts the player's one icon on the cell of the latest pick, shown or hidden.</summary>
    public void SetPlayerGuess(PlayerData player, int row, int column, bool asInactive)
    {
        if (player is null || GetGridCellUI(row, column) is not { PlayersGuessIconsContainer: { } container }) return;
        if (GetPlayerIcon(player.ConnectionId) is { } icon) icon.Transform.SetParent(container, false);
        else
        {
            _playersGuessIcon.Remove(player.ConnectionId);
            icon = PlayerIcons.Create("PlayerIcon", container, _iconSize, layoutSized: false);
            icon.Configure(player, true);
            _playersGuessIcon[player.ConnectionId] = icon;
        }
        icon.GameObject.SetActive(!asInactive);
    }

    public void ShowPlayerGuesses()
    {
        foreach (var icon in _playersGuessIcon.Values)
            if (IsAlive(icon)) icon.GameObject.SetActive(true);
    }

    public void ClearPlayerGuesses()
    {
        foreach (var icon in _playersGuessIcon.Values)
        {
            if (!IsAlive(icon)) continue;
            if (_hiddenPlayerIconContainer is not null) icon.Transform.SetParent(_hiddenPlayerIconContainer, false);
            icon.GameObject.SetActive(false);
        }
    }

    public void ShowRightGuess(int row, int column) => GetGridCellUI(row, column)?.ShowRightGuess();

    /// <summary>Hides every right mark, so that a mark of one round does not stay into the next.</summary>
    public void ClearRightGuesses()
    {
        if (_gridCells is null) return;
        foreach (var cell in _gridCells)
            if (IsAlive(cell)) cell.HideRightGuess();
    }

    /// <summary>Every cell toggle off, without toggle events.</summary>
    public void ClearGridCellToggleGroupSelection()
    {
        if (_gridCells is null) return;
        foreach (var cell in _gridCells)
            if (IsAlive(cell) && cell.CellToggle is { } toggle) toggle.SetIsOnWithoutNotify(false);
    }

    private void OnGridCellToggled(short row, short column, bool toggled)
    {
        if (GetGridCellUI(row, column) is null) return;
        Log.Info(CellToggledLog, row, column, toggled);
        OnCellToggled?.Invoke(row, column, toggled);
    }

    protected override void OnDestroy() => ClearGridUI();
}
