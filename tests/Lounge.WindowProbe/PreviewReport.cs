using Lounge.Engine;

namespace Lounge.WindowProbe;

/// <summary>
/// What the character-preview probe showed: the model's key and the colours of its parts, and where the player
/// icons were drawn (window pixels from the top left) with their keys and
/// their players' colours, in the game configuration's order.
/// </summary>
public sealed record PreviewReport(
    int ScreenWidth,
    int ScreenHeight,
    string Model,
    List<string> PartColors,
    bool ModelShown,
    List<string> IconKeys,
    List<string> IconColors,
    List<Rect> IconRects);
