using Lounge.Engine;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Zodarerudoz.Grid;

/// <summary>A row or column label of the grid: its identifier ("A" or "1") and its word.</summary>
public sealed class ZodarerudozWordCellUI : Behaviour
{
    internal Text? _gridIdentifierText;
    internal Text? _wordText;

    private int _gridIndex;

    public int GridIndex => _gridIndex;

    public string Word => _wordText?.Content ?? "";

    public void Configure(int gridIndex, string gridIdentifier, string word)
    {
        _gridIndex = gridIndex;
        if (_gridIdentifierText is not null) _gridIdentifierText.Content = gridIdentifier;
        if (_wordText is not null) _wordText.Content = word;
    }
}
