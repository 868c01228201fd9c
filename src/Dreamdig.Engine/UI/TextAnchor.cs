namespace Dreamdig.Engine.UI;

/// <summary>Where text (or a layout's children) sits in a rectangle.</summary>
public enum TextAnchor
{
    UPPER_LEFT = 0,
    UPPER_CENTER = 1,
    UPPER_RIGHT = 2,
    MIDDLE_LEFT = 3,
    MIDDLE_CENTER = 4,
    MIDDLE_RIGHT = 5,
    LOWER_LEFT = 6,
    LOWER_CENTER = 7,
    LOWER_RIGHT = 8,
}
