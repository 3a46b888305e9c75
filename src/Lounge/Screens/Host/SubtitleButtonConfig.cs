using Lounge.Party.Players;
using Lounge.UI.Helpers;

namespace Lounge.Screens.Host;

/// <summary>One hint button of the subtitle bar: its place, its label term and the menu action it performs.</summary>
public readonly struct SubtitleButtonConfig(int position, string text, MenuInputAction inputAction) : IEquatable<SubtitleButtonConfig>
{
    public int position { get; } = position;
    public string text { get; } = text;
    public MenuInputAction inputAction { get; } = inputAction;

    /// <summary>Equal places, equal translated labels and equal actions.</summary>
    public bool Equals(SubtitleButtonConfig other) =>
        position == other.position && inputAction == other.inputAction
        && string.Equals(LocalizationUtils.Translate(text), LocalizationUtils.Translate(other.text), StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SubtitleButtonConfig other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(position, inputAction);

    public static bool operator ==(SubtitleButtonConfig left, SubtitleButtonConfig right) => left.Equals(right);

    public static bool operator !=(SubtitleButtonConfig left, SubtitleButtonConfig right) => !left.Equals(right);
}
