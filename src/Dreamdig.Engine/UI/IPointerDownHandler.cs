namespace Dreamdig.Engine.UI;

/// <summary>A UI component told when a pointer goes down on it or on a child without a handler of its own.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
