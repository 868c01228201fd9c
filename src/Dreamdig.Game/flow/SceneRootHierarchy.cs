using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>Marks an object as part of a piece's root hierarchy; it carries no behaviour.</summary>
public sealed class SceneRootHierarchy : Component
{
}
