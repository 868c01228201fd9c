/*
 * Collects paint commands in the order they are added. Clear empties the list but keeps its
 * storage, so one instance can be refilled every frame.
 */
using System.Numerics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.UI;

/// <summary>What the canvases show this frame, in drawing order (first is at the back).</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> m_commands = new();

    /// <summary>
    /// A live view, not a snapshot: later calls to Clear or the Add methods show through it.
    /// </summary>
    public IReadOnlyList<UiDrawCommand> Commands => m_commands;

    public int Count => m_commands.Count;

    public void Clear() => m_commands.Clear();

    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, Texture2D? texture, Vector2 uvMin, Vector2 uvMax)
        => m_commands.Add(new UiDrawCommand(UiDrawCommandKind.QUAD, color, p0, p1, p2, p3, uvMin, uvMax, texture, null, 0, default, 0f, 0f));

    /// <summary>
    /// Corners, texture coordinates and texture keep their defaults, as a glyph uses none.
    /// </summary>
    public void AddGlyph(Font font, int codepoint, Vector2 position, float size, float rotation, Color color)
        => m_commands.Add(new UiDrawCommand(UiDrawCommandKind.GLYPH, color, default, default, default, default, default, default, null, font, codepoint, position, size, rotation));
}
