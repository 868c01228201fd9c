using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>One <see cref="Graphics.DrawMesh"/> request.</summary>
public readonly record struct ImmediateDraw(Mesh Mesh, Matrix4x4 Matrix, Material Material, int SubMeshIndex);
