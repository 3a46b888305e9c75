/*
 * Lets a guesser pick one grid cell and send it as a guess. Configure fills the grid from the word
 * library and listens for cell toggles. Each toggle reaches OnGridCellToggled, which stores the
 * pick and refreshes the two words and the vote button. TrySendGuess then raises OnSendGuess,
 * either straight from the toggle or from the vote button, depending on _useVoteButton. The phase
 * methods only switch what is shown and leave the pick as it is, while ResetScreen also drops it.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens.Phone;
using Lounge.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Games.Word.Zodarerudoz.Grid;

namespace Lounge.Games.Word.Zodarerudoz.Phone;

/// <summary>The guesser's view: the word grid to pick a cell on, the words of the pick and the vote button.</summary>
public sealed partial class ZodarerudozGuesserClientUI : BaseClientScreen
{
    internal ZodarerudozGridUI? _zodarerudozGridUI;
    internal GameObject? _waitForNarratorHeaderText;
    internal GameObject? _guessHeaderText;
    internal GameObject? _coordinateSelectionGroup;
    internal Text? _currentRowText;
    internal Text? _currentColumnText;
    internal Image? _currentRowBackground;
    internal Image? _currentColumnBackground;
    internal ZelkButton? _voteButton;
    /// <summary>
    /// When false, toggling a cell on sends the guess at once and the vote button stays
    /// non-interactable.
    /// </summary>
    internal bool _useVoteButton = true;

    /// <summary>
    /// Row and column are zero-based, and -1 in both means no cell is picked; they are set and
    /// cleared together.
    /// </summary>
    private short _selectedRowIndex = -1;
    private short _selectedColumnIndex = -1;
    private bool _isConfigured;

    public event Action<short, short>? OnSendGuess;

    public bool IsConfigured => _isConfigured;

    public ZodarerudozGridUI? Grid => _zodarerudozGridUI;

    public ZelkButton? VoteButton => _voteButton;

    public (short Row, short Column) SelectedCell => (_selectedRowIndex, _selectedColumnIndex);

    public string CurrentRowWord => _currentRowText?.Content ?? "";

    public string CurrentColumnWord => _currentColumnText?.Content ?? "";

    public bool IsPicking => _guessHeaderText is { ActiveSelf: true };

    public bool IsWaiting => _waitForNarratorHeaderText is { ActiveSelf: true };

    /// <summary>Builds the grid from the word library once it is configured; until then a later call tries again.</summary>
    public void Configure()
    {
        // A second pass would subscribe OnGridCellToggled again, so one toggle would be handled
        // twice.
        if (_isConfigured) return;
        // Runs before the library check, so the headers and the selection group are hidden even
        // while there are no words yet.
        ClearUI();
        if (!ZodarerudozWordLibrary.IsConfigured) return;
        if (_zodarerudozGridUI is { } grid)
        {
            grid.ConfigureGridUI(ZodarerudozWordLibrary.RowWords, ZodarerudozWordLibrary.ColumnWords);
            grid.OnCellToggled += OnGridCellToggled;
        }
        _selectedRowIndex = -1;
        _selectedColumnIndex = -1;
        RefreshUIAfterCoordinateSelection();
        _isConfigured = true;
    }

    private void ClearUI()
    {
        _coordinateSelectionGroup?.SetActive(false);
        _waitForNarratorHeaderText?.SetActive(false);
        _guessHeaderText?.SetActive(false);
    }

    public void RefreshUIAfterCoordinateSelection()
    {
        // Without a configured library there are no words to look up, so the texts and the button
        // keep their last state.
        if (!ZodarerudozWordLibrary.IsConfigured) return;
        if (_currentRowText is not null) _currentRowText.Content = ZodarerudozWordLibrary.GetRowWord(_selectedRowIndex);
        if (_currentColumnText is not null) _currentColumnText.Content = ZodarerudozWordLibrary.GetColumnWord(_selectedColumnIndex);
        // Both indexes must be set: (0, 0) is a valid pick and enables the button, (-1, -1)
        // disables it.
        if (_voteButton is not null) _voteButton.Interactable = _useVoteButton && _selectedRowIndex >= 0 && _selectedColumnIndex >= 0;
    }

    public void ResetScreen()
    {
        // The grid's own selection is cleared before the stored pick, so the highlighted cell and
        // the indexes do not disagree.
        _zodarerudozGridUI?.ClearGridCellToggleGroupSelection();
        _selectedRowIndex = -1;
        _selectedColumnIndex = -1;
        RefreshUIAfterCoordinateSelection();
        _coordinateSelectionGroup?.SetActive(false);
        _waitForNarratorHeaderText?.SetActive(true);
        _guessHeaderText?.SetActive(false);
    }

    public void SetWaitForNarratorPhase()
    {
        _coordinateSelectionGroup?.SetActive(false);
        _waitForNarratorHeaderText?.SetActive(true);
        _guessHeaderText?.SetActive(false);
        SetBackgrounds(false);
    }

    public void SetGuessPhase()
    {
        _coordinateSelectionGroup?.SetActive(true);
        _waitForNarratorHeaderText?.SetActive(false);
        _guessHeaderText?.SetActive(true);
        SetBackgrounds(true);
    }

    private void SetBackgrounds(bool enabled)
    {
        if (_currentRowBackground is not null) _currentRowBackground.Enabled = enabled;
        if (_currentColumnBackground is not null) _currentColumnBackground.Enabled = enabled;
    }

    /// <summary>
    /// Toggling cell (2, 3) on stores (2, 3); toggling it off stores (-1, -1), which blanks the
    /// pick and makes TrySendGuess return without sending.
    /// </summary>
    public void OnGridCellToggled(short row, short column, bool toggled)
    {
        (_selectedRowIndex, _selectedColumnIndex) = toggled ? (row, column) : ((short)-1, (short)-1);
        RefreshUIAfterCoordinateSelection();
        if (!_useVoteButton) TrySendGuess();
    }

    public void TrySendGuess()
    {
        if (_selectedRowIndex < 0 || _selectedColumnIndex < 0) return;
        OnSendGuess?.Invoke(_selectedRowIndex, _selectedColumnIndex);
        // Blocks a repeat vote for the same pick; the next toggle that selects a cell enables the
        // button again through RefreshUIAfterCoordinateSelection.
        if (_useVoteButton && _voteButton is not null) _voteButton.Interactable = false;
    }

    public void OnButton_VoteClicked() => TrySendGuess();

    // Bound here rather than in the template: a copied template does not carry its listeners.
    protected override void Awake()
    {
        base.Awake();
        _voteButton?.OnClick.AddListener(OnButton_VoteClicked);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The button and the grid are separate engine objects that may be destroyed before this
        // screen, so each is checked before unsubscribing.
        if (IsAlive(_voteButton)) _voteButton.OnClick.RemoveListener(OnButton_VoteClicked);
        if (IsAlive(_zodarerudozGridUI)) _zodarerudozGridUI.OnCellToggled -= OnGridCellToggled;
    }
}
