namespace Kestra.Engine;

public interface IBeginDragHandler : IPointerHandler
{
    /// <summary>Called when the finger that went down on the widget moved for the first time.</summary>
    void OnBeginDrag(PointerEventData pointer);
}
