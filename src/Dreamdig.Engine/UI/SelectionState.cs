/*
 * Four exclusive states with fixed numbers, NORMAL being the default value 0.
 */
namespace Dreamdig.Engine.UI;

public enum SelectionState
{
    NORMAL = 0,
    SELECTED = 1,
    PRESSED = 2,
    DISABLED = 3,
}
