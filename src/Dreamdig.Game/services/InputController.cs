using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// The service layer's view of the player's fingers: finger 0 is the pointer (the mouse or the first touch),
/// the others are further touches. While a pop-up that stops input is up, every finger reads as untouched.
/// </summary>
public sealed class InputController
{
    public const int TRACKED_FINGERS = Dreamdig.Engine.InputSystem.InputFrame.MAX_FINGER + 1;

    private readonly HashSet<object> m_blockers = new(ReferenceEqualityComparer.Instance);

    public bool IsInputBlocked => m_blockers.Count > 0;

    /// <summary>Stops input until the same owner calls <see cref="RemoveInputBlocker"/>.</summary>
    public void AddInputBlocker(object owner) => m_blockers.Add(owner);

    public void RemoveInputBlocker(object owner) => m_blockers.Remove(owner);

    public bool GetMouseButtonDown(int fingerIndex) => IsLive(fingerIndex) && Input.GetFingerDown(fingerIndex);

    public bool GetMouseButton(int fingerIndex) => IsLive(fingerIndex) && Input.GetFinger(fingerIndex);

    public bool GetMouseButtonUp(int fingerIndex) => IsLive(fingerIndex) && Input.GetFingerUp(fingerIndex);

    private bool IsLive(int fingerIndex) => fingerIndex is >= 0 and < TRACKED_FINGERS && !IsInputBlocked;
}
