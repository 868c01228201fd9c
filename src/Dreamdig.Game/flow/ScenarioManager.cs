using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>The scenario singleton's place in the main scene; scenarios are loaded by <see cref="SceneHandler"/>.</summary>
public sealed class ScenarioManager : MonoSingleton<ScenarioManager>
{
}
