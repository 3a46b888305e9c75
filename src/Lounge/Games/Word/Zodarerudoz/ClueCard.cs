namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>One cell of the grid as a clue; equal by row and column only (<see cref="IsActive"/> takes no part).</summary>
public struct ClueCard : IEquatable<ClueCard>
{
    public ClueCard(short rowIndex, short columnIndex)
    {
        RowIndex = rowIndex;
        ColumnIndex = columnIndex;
        IsActive = true;
    }

    public short RowIndex { get; }

    public short ColumnIndex { get; }

    /// <summary>On the narrator's card: confirmed by the narrator.</summary>
    public bool IsActive { get; set; }

    public readonly bool Equals(ClueCard other) => RowIndex == other.RowIndex && ColumnIndex == other.ColumnIndex;

    public override readonly bool Equals(object? obj) => obj is ClueCard other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(RowIndex, ColumnIndex);

    public override readonly string ToString() => "x:" + RowIndex + ", y:" + ColumnIndex;

    public static bool operator ==(ClueCard left, ClueCard right) => left.Equals(right);

    public static bool operator !=(ClueCard left, ClueCard right) => !left.Equals(right);
}
