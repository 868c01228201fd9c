using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace Dreamdig.Game.UI;

/// <summary>An on-screen button that counts as held from the finger going down on it until it comes up.</summary>
public sealed class WinchButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => IsHeld = true;

    public void OnPointerUp(PointerEventData eventData) => IsHeld = false;

    protected override void OnDisable() => IsHeld = false;
}
