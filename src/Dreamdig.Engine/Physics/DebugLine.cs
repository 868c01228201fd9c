using System.Numerics;

namespace Dreamdig.Engine.Physics;

/// <summary>One world-space segment of a debug wireframe.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color);
