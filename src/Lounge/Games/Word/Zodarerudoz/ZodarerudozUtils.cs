namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The row and column labels of a grid (at most 10 by 10) and the label of a cell ("B-3").</summary>
public static class ZodarerudozUtils
{
    public static readonly IReadOnlyList<string> RowIdentifiers = ["A", "B", "C", "D", "E", "F", "G", "H", "I", "J"];

    public static readonly IReadOnlyList<string> ColumnIdentifiers = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];

    /// <summary>Whether the cell has labels (both indices within the label tables).</summary>
    public static bool HasLabels(int row, int column) =>
        (uint)row < (uint)RowIdentifiers.Count && (uint)column < (uint)ColumnIdentifiers.Count;

    /// <summary>"B-3" for row 1, column 2; the empty text for a cell without labels.</summary>
    public static string CellLabel(int row, int column) =>
        HasLabels(row, column) ? RowIdentifiers[row] + "-" + ColumnIdentifiers[column] : "";

    /// <summary>A word list text split at every ",": nothing trimmed, empty pieces kept.</summary>
    public static string[] SplitWords(string? text) => (text ?? "").Split(',');
}
