/*
 * Adds input properties to a runtime that look up its InputReader on each access, so nothing is
 * cached here and a runtime without a reader throws InvalidOperationException on get and set
 * alike.
 */
using Dreamdig.Engine.InputSystem;

namespace Dreamdig.Engine;

/// <summary>A runtime's input, as its builder's <see cref="InputReader"/> holds it.</summary>
public static class RuntimeInput
{
    extension(EngineRuntime runtime)
    {
        public InputState InputState => Reader(runtime).State;

        public IInputSource InputSource
        {
            get => Reader(runtime).Source;
            set => Reader(runtime).Source = value;
        }
    }

    private static InputReader Reader(EngineRuntime runtime)
        => runtime.GetSystem<InputReader>() ?? throw new InvalidOperationException("this runtime was built without an input reader");
}
