using System.Numerics;

namespace Dreamdig.Engine.UI;

/// <summary>A press, release or click of one pointer (a finger, or the mouse as finger 0) on the UI.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = position;
        PressPosition = position;
    }

    public int PointerId { get; }

    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost UI graphic's object under the pointer, or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public GameObject? PointerPress { get; internal set; }
}
