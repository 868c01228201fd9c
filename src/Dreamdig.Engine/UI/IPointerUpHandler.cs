namespace Dreamdig.Engine.UI;

/// <summary>Told when a pointer that went down on this component goes up, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
