using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.DevTools;

/// <summary>
/// One input of a solution at a frame of play (1 is the first frame the game screen shows): the pointer
/// pressed, moved or released at a world point on the slab's face, a key tapped, or a key going down or
/// up. <see cref="Action"/> numbers the stroke, tap or key press it belongs to (a held key's going up
/// belongs to its going down); <see cref="Line"/> is where the file says it.
/// </summary>
public readonly record struct SolutionEvent(int Frame, SolutionEventKind Kind, Vector2 Point, KeyCode Key, int Action, int Line);
