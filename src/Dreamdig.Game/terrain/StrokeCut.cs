using System.Numerics;

namespace Dreamdig.Game.Terrain;

/// <summary>One circle a stroke cut: its centre in terrain coordinates and what the cut returned (see <see cref="DestructibleTerrain.Dig"/>).</summary>
public readonly record struct StrokeCut(Vector2 Centre, int Points);
