namespace Dreamdig.Game.Terrain;

/// <summary>How a finger digs: the circle each cut takes out, and how far apart the cuts along a stroke lie.</summary>
public readonly record struct FingerCuts(float Radius, int Segments, float MinMoveDistance, float MaxMoveGap);
