using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;

namespace Dreamdig.Testing;

/// <summary>Input a test presses as it goes: the pointer is held from <see cref="Press"/> to <see cref="Release"/>.</summary>
public sealed class ManualInput : IInputSource
{
    private readonly List<KeyCode> m_keys = new();
    private bool m_held;

    public Vector2 Fraction { get; set; } = new(0.5f, 0.5f);

    public void Press() => m_held = true;

    public void Release() => m_held = false;

    /// <summary>The key goes down (and up) in the next frame.</summary>
    public void Tap(KeyCode key) => m_keys.Add(key);

    public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
    {
        frame.KeysHeld.Clear();
        frame.KeysTapped.UnionWith(m_keys);
        m_keys.Clear();
        frame.PointerHeld = m_held;
        frame.PointerPosition = Fraction * new Vector2(screenWidth, screenHeight);
    }
}
