/*
 * Sets a slider's axis and the end its value grows towards.
 */
namespace Lounge.Engine.UI.Controls;

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}
