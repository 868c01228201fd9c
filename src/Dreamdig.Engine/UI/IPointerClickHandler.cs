namespace Dreamdig.Engine.UI;

/// <summary>Told when a pointer goes down and up again on this component.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
