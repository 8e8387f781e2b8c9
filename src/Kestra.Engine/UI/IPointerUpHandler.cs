namespace Kestra.Engine;

public interface IPointerUpHandler : IPointerHandler
{
    /// <summary>Called when the finger that went down on the widget was lifted, wherever it is now.</summary>
    void OnPointerUp(PointerEventData pointer);
}
