namespace Kestra.Engine;

public interface IPointerClickHandler : IPointerHandler
{
    /// <summary>Called when the finger was lifted over the widget it went down on without having moved far.</summary>
    void OnPointerClick(PointerEventData pointer);
}
