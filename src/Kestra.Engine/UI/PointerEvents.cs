/*
 * Keeps one handler list per touch event and forwards each pointer call to the matching list. The
 * class implements all six handler interfaces whatever is bound, so a type test alone can't tell
 * which events it wants; Listens answers that from the lists' counts. The pointer data is passed
 * on as received and is reused after the press, so handlers must copy what they keep.
 */
namespace Kestra.Engine;

/// <summary>
/// Binds handlers of any component to a widget's touches: press, release, drag start, drag, drag end and click.
/// It answers only the events something is bound to, so an unbound drag still reaches a scroll view behind it.
/// </summary>
public sealed class PointerEvents : Component,
    IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    readonly Handlers<Action<PointerEventData>> _pressed = new(), _released = new(), _dragStarted = new(),
        _dragged = new(), _dragEnded = new(), _clicked = new();

    /// <summary>
    /// Binding null does nothing. A handler bound twice runs twice, and each removal takes off one
    /// binding.
    /// </summary>
    public event Action<PointerEventData> Pressed { add => _pressed.Add(value); remove => _pressed.Remove(value); }
    public event Action<PointerEventData> Released { add => _released.Add(value); remove => _released.Remove(value); }
    public event Action<PointerEventData> DragStarted { add => _dragStarted.Add(value); remove => _dragStarted.Remove(value); }
    public event Action<PointerEventData> Dragged { add => _dragged.Add(value); remove => _dragged.Remove(value); }
    public event Action<PointerEventData> DragEnded { add => _dragEnded.Add(value); remove => _dragEnded.Remove(value); }
    public event Action<PointerEventData> Clicked { add => _clicked.Add(value); remove => _clicked.Remove(value); }

    /// <summary>
    /// Compares T exactly. With only Clicked bound, IPointerClickHandler gives true, IDragHandler
    /// false and the base IPointerHandler true, through the sum at the end.
    /// </summary>
    internal bool Listens<T>() where T : class, IPointerHandler
    {
        if (typeof(T) == typeof(IPointerDownHandler)) return _pressed.Count > 0;
        if (typeof(T) == typeof(IPointerUpHandler)) return _released.Count > 0;
        if (typeof(T) == typeof(IBeginDragHandler)) return _dragStarted.Count > 0;
        if (typeof(T) == typeof(IDragHandler)) return _dragged.Count > 0;
        if (typeof(T) == typeof(IEndDragHandler)) return _dragEnded.Count > 0;
        if (typeof(T) == typeof(IPointerClickHandler)) return _clicked.Count > 0;
        return _pressed.Count + _released.Count + _dragStarted.Count + _dragged.Count + _dragEnded.Count + _clicked.Count > 0;
    }

    /// <summary>
    /// Called for its side effect: it adds a rectangle if the object has none.
    /// </summary>
    protected internal override void OnCreate() => RectTransform.Of(this);

    /// <summary>
    /// A handler bound or unbound during the call counts from the next press on. The last argument
    /// only names the event in the error log.
    /// </summary>
    void IPointerDownHandler.OnPointerDown(PointerEventData pointer) => _pressed.Invoke(pointer, this, "press");
    void IPointerUpHandler.OnPointerUp(PointerEventData pointer) => _released.Invoke(pointer, this, "release");
    void IBeginDragHandler.OnBeginDrag(PointerEventData pointer) => _dragStarted.Invoke(pointer, this, "drag-start");
    void IDragHandler.OnDrag(PointerEventData pointer) => _dragged.Invoke(pointer, this, "drag");
    void IEndDragHandler.OnEndDrag(PointerEventData pointer) => _dragEnded.Invoke(pointer, this, "drag-end");
    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => _clicked.Invoke(pointer, this, "click");
}
