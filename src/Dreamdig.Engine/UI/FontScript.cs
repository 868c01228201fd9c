namespace Dreamdig.Engine.UI;

/// <summary>The scripts the bundled Latin font lacks and a system font is looked for: Han, kana and Hangul.</summary>
public enum FontScript
{
    NONE = 0,
    HAN = 1,
    KANA = 2,
    HANGUL = 3,
}
