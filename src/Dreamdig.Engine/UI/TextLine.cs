namespace Dreamdig.Engine.UI;

/// <summary>One laid-out line: characters [Start, End) of the text's code points, and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int End, float Width);
