namespace Dreamdig.Engine;

/// <summary>
/// What a runtime is built with: the frame-loop systems (input, physics, animation, drawing...) in the order
/// their hooks run. The runtime itself names none of them; a host hands it a builder that does.
/// </summary>
public interface IRuntimeBuilder
{
    /// <summary>Adds the systems to <paramref name="runtime"/>, in frame order, while it is being made.</summary>
    void AddSystemsTo(EngineRuntime runtime);
}
