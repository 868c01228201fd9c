using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.InputSystem;

namespace Dreamdig.Testing;

/// <summary>Input a test presses as it goes: the pointer is held from <see cref="Press"/> to <see cref="Release"/>.</summary>
public sealed class ManualInput : IInputSource
{
    private readonly List<KeyCode> m_keys = new();
    private readonly SortedDictionary<int, Vector2> m_fingers = new();
    private readonly HashSet<KeyCode> m_heldKeys = new();
    private bool m_held;

    public Vector2 Fraction { get; set; } = new(0.5f, 0.5f);

    public void Press() => m_held = true;

    public void Release() => m_held = false;

    /// <summary>Another finger (id 1 or more) goes down, or moves, at a screen fraction from the top left.</summary>
    public void PressFinger(int id, Vector2 fraction) => m_fingers[id] = fraction;

    public void ReleaseFinger(int id) => m_fingers.Remove(id);

    /// <summary>The key goes down (and up) in the next frame.</summary>
    public void Tap(KeyCode key) => m_keys.Add(key);

    /// <summary>The key is held from the next frame until <see cref="Lift"/>.</summary>
    public void Hold(KeyCode key) => m_heldKeys.Add(key);

    public void Lift(KeyCode key) => m_heldKeys.Remove(key);

    public void Poll(int frameNumber, int screenWidth, int screenHeight, InputFrame frame)
    {
        frame.KeysHeld.Clear();
        // Loops, not UnionWith over the interface: tests that count a frame's bytes poll through here every frame.
        foreach (KeyCode key in m_heldKeys)
        {
            frame.KeysHeld.Add(key);
        }
        foreach (KeyCode key in m_keys)
        {
            frame.KeysTapped.Add(key);
        }
        m_keys.Clear();
        frame.PointerHeld = m_held;
        frame.PointerPosition = Fraction * new Vector2(screenWidth, screenHeight);
        // A sorted dictionary's enumerator makes a stack each time: only walked when a finger is down.
        if (m_fingers.Count == 0)
        {
            return;
        }
        foreach ((int id, Vector2 fraction) in m_fingers)
        {
            frame.ExtraFingers.Add(new HeldFinger(id, fraction * new Vector2(screenWidth, screenHeight)));
        }
    }
}
