namespace Lounge.UI.Layout;

/// <summary>How a text's length is measured when picking the master of a synchronised group.</summary>
public enum ResizePattern
{
    /// <summary>The length as displayed, markup removed.</summary>
    IgnoreRichText = 0,

    /// <summary>The raw length, markup included.</summary>
    AllCharacters = 1,
}
