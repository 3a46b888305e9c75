/*
 * Shows the narrator the clue cell and reports when the narrator lets the guessing begin.
 * Configure writes the labels and words and locks the start button; SetStartButtonEnabled must
 * unlock it before a click can raise OnStartRound.
 */
using Lounge.Screens.Phone;
using Lounge.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zodarerudoz.Phone;

/// <summary>The narrator's view: the clue cell's labels and words, and the button that lets the guessing begin.</summary>
public sealed partial class ZodarerudozNarratorClientUI : BaseClientScreen
{
    internal Text? _rowIdentifierText;
    internal Text? _rowWordText;
    internal Text? _columnIdentifierText;
    internal Text? _columnWordText;
    internal ZelkButton? _startRoundButton;

    public event Action? OnStartRound;

    public ZelkButton? StartRoundButton => _startRoundButton;

    public string RowWord => _rowWordText?.Content ?? "";

    public string ColumnWord => _columnWordText?.Content ?? "";

    /// <summary>
    /// Joins the two labels with a dash, so "A" and "1" give "A-1"; with no texts only the dash
    /// remains.
    /// </summary>
    public string CellLabel => (_rowIdentifierText?.Content ?? "") + "-" + (_columnIdentifierText?.Content ?? "");

    public void Configure(string rowIdentifier, string columnIdentifier, string rowWord, string columnWord)
    {
        if (_rowIdentifierText is not null) _rowIdentifierText.Content = rowIdentifier;
        if (_columnIdentifierText is not null) _columnIdentifierText.Content = columnIdentifier;
        if (_rowWordText is not null) _rowWordText.Content = rowWord;
        if (_columnWordText is not null) _columnWordText.Content = columnWord;
        // Each new clue starts locked, so the caller has to enable the button after Configure, not
        // before.
        SetStartButtonEnabled(false);
    }

    public void SetStartButtonEnabled(bool enabled)
    {
        if (_startRoundButton is not null) _startRoundButton.Interactable = enabled;
    }

    /// <summary>
    /// Only raises the event and checks no phase; the host drops a start that comes from another
    /// player or outside the narration phase.
    /// </summary>
    public void OnButton_StartRoundClicked() => OnStartRound?.Invoke();

    // Bound here rather than in the template: a copied template does not carry its listeners.
    protected override void Awake()
    {
        base.Awake();
        _startRoundButton?.OnClick.AddListener(OnButton_StartRoundClicked);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsAlive(_startRoundButton)) _startRoundButton.OnClick.RemoveListener(OnButton_StartRoundClicked);
    }
}
