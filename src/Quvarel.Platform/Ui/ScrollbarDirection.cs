/*
 * Names four directions, two horizontal and two vertical, with fixed numbers.
 */
namespace Quvarel.Platform.Ui;

public enum ScrollbarDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}
