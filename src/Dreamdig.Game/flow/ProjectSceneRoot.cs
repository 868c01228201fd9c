using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>Marks the project's own root of a scene; it carries no behaviour.</summary>
public sealed class ProjectSceneRoot : Component
{
}
