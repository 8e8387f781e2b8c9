namespace Kestra.Engine;

public interface IPointerDownHandler : IPointerHandler
{
    /// <summary>Called when the finger went down on the widget.</summary>
    void OnPointerDown(PointerEventData pointer);
}
