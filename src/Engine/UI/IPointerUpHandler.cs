namespace Quarnel.Engine.UI;

/// <summary>Told when a press that started on the object ends (wherever the pointer is).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
