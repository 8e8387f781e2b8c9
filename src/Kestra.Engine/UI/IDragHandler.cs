namespace Kestra.Engine;

public interface IDragHandler : IPointerHandler
{
    /// <summary>Called when the finger that went down on the widget moved this frame, wherever it is now.</summary>
    void OnDrag(PointerEventData pointer);
}
