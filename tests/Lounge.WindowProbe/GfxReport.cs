namespace Lounge.WindowProbe;

/// <summary>One text size: how far it is from its scaled-down reference, and where its ink and measured box lie.</summary>
public sealed record TextCaseReport(
    float Size,
    float RelativeError,
    float EdgeWidth,
    float MeasuredWidth,
    float InkLeft,
    float InkRight,
    float ReferenceMeasuredWidth,
    float ReferenceInkLeft,
    float ReferenceInkRight);

/// <summary>What the drawing probe found, beside its screenshots.</summary>
public sealed record GfxReport(
    string FontName,
    TextCaseReport[] Text,
    Dictionary<string, bool> HasGlyph,
    Dictionary<string, bool> DiffersFromReplacement,
    bool UnassignedDrawsPlaceholder,
    bool EmojiHasGlyph,
    bool EmojiDrawsItsOwnGlyph,
    bool EmojiWithoutFallbacksDrawsPlaceholder,
    int AtlasGlyphs,
    int AtlasPages,
    long LabelFrameAllocatedBytes,
    int AtlasResets,
    int AtlasPagesAfterOverfill,
    int InkAfterAtlasReset,
    Dictionary<string, long> FirstDrawRasterised);
