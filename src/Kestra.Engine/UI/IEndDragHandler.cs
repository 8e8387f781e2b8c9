namespace Kestra.Engine;

public interface IEndDragHandler : IPointerHandler
{
    /// <summary>Called when the finger dragging the widget was lifted.</summary>
    void OnEndDrag(PointerEventData pointer);
}
