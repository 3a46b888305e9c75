using Lounge.Engine;

namespace Lounge.WindowProbe;

/// <summary>
/// What the dialog probe showed and saw: the dialog's texts as filled, their rectangles and the buttons' (window
/// pixels from the top left), and the button actions that ran with the number of open modals at that moment.
/// </summary>
public sealed record DialogReport(
    int ScreenWidth,
    int ScreenHeight,
    string Language,
    bool DialogOpen,
    string Title,
    string Description,
    Rect TitleRect,
    Rect DescriptionRect,
    List<string> ButtonTexts,
    List<Rect> Buttons,
    List<string> Actions);
