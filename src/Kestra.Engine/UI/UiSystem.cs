using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The canvases of one world and the routing of touches to their widgets. A touch that goes down is offered to
/// the topmost touch target under it: canvases of higher sort order first, and within a canvas later widgets in
/// hierarchy order (children over their parent). From that target each event goes to the nearest object, the
/// target or one above it, that handles it; the widgets found at the press keep the finger until it is lifted,
/// so two fingers on two widgets are followed separately even when they leave their widgets.
/// Inactive objects, disabled components, non-interactable widgets and branches under a canvas group that lets
/// touches through take no touches.
/// </summary>
public sealed class UiSystem
{
    readonly List<Canvas> _canvases = [];
    readonly List<PointerEventData> _down = [];
    readonly Stack<PointerEventData> _spare = new();

    internal UiSystem() { }

    /// <summary>Screen pixels a finger may travel from its press and still click.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Fingers currently held by a widget.</summary>
    public int CapturedCount => _down.Count;

    internal void Add(Canvas canvas) { if (!_canvases.Contains(canvas)) _canvases.Add(canvas); }
    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    // ---- hit testing ----

    /// <summary>The topmost touch target under a screen point, or none.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            var hit = HitIn(canvas.Transform, canvas.Frame, screenPoint / canvas.ScaleFactor, root: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    // Highest sort order first; among equals the canvas made last. Insertion sort: the list is nearly always in order.
    void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Above(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    static bool Above(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a._order > b._order;

    static SceneObject? HitIn(Transform t, in UiFrame parent, Vector2 point, bool root)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        bool target = false;
        foreach (var c in obj._components)
        {
            // Most components on a widget take no part here: their type, known when added, is enough to pass them.
            if ((c._hooks & HookSet.HitTested) == 0) continue;
            if (!c.IsActiveAndEnabled) { if (c is Canvas) return null; continue; }
            if (c is CanvasGroup { BlocksRaycasts: false }) return null;
            if (c is Graphic { RaycastTarget: true } || Takes<IPointerHandler>(c)) target = true;
        }
        var rect = Canvas.RectOf(obj);
        var frame = rect is null || root ? parent : rect.Place(parent);
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitIn(t.GetChild(i), frame, point, root: false);
            if (hit is not null) return hit;
        }
        return target && rect is not null && frame.Contains(point) ? obj : null;
    }

    /// <summary>Whether a component takes this kind of pointer event now.</summary>
    // Every pointer handler's type is flagged as hit-tested: the flag passes the others before the interface casts.
    static bool Takes<T>(Component c) where T : class, IPointerHandler =>
        (c._hooks & HookSet.HitTested) != 0 && c is T && c.IsActiveAndEnabled
        && (c is not InteractiveWidget w || w.IsInteractable)
        && (c is not PointerEvents e || e.Listens<T>());

    /// <summary>The object itself or the nearest one above it with a component that takes the event.</summary>
    static SceneObject? HandlerFor<T>(SceneObject? from) where T : class, IPointerHandler
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject._components)
                if (Takes<T>(c)) return t.SceneObject;
        return null;
    }

    static void Send<T>(SceneObject? target, PointerEventData pointer, Action<T, PointerEventData> call) where T : class, IPointerHandler
    {
        if (!target.Exists() || !target.ActiveInHierarchy) return;
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Takes<T>(c)) continue;
            try { call((T)(object)c, pointer); }
            catch (Exception ex) { Log.Error($"{c.GetType().Name} on '{target.Name}' failed handling finger {pointer.PointerId}: {ex}"); }
        }
    }

    static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, p) => h.OnPointerDown(p);
    static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, p) => h.OnPointerUp(p);
    static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, p) => h.OnBeginDrag(p);
    static readonly Action<IDragHandler, PointerEventData> Drag = static (h, p) => h.OnDrag(p);
    static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, p) => h.OnEndDrag(p);
    static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, p) => h.OnPointerClick(p);

    // ---- routing, at the start of each frame ----

    internal void RoutePointers(ReadOnlySpan<Touch> touches)
    {
        foreach (var touch in touches)
        {
            var pointer = Captured(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (pointer is not null) Lift(pointer, canceled: true);
                    Press(touch);
                    break;
                case TouchPhase.Moved:
                    if (pointer is not null) Move(pointer, touch);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (pointer is null) break;
                    if (touch.Delta != Vector2.Zero) Move(pointer, touch);
                    pointer.Position = touch.Position;
                    Lift(pointer, touch.Phase == TouchPhase.Canceled);
                    break;
            }
        }
    }

    PointerEventData? Captured(int finger)
    {
        foreach (var p in _down) if (p.PointerId == finger) return p;
        return null;
    }

    void Press(in Touch touch)
    {
        var hit = Raycast(touch.Position);
        if (hit is null) return;
        var down = HandlerFor<IPointerDownHandler>(hit);
        var up = HandlerFor<IPointerUpHandler>(hit);
        var click = HandlerFor<IPointerClickHandler>(hit);
        var drag = HandlerFor<IDragHandler>(hit) ?? HandlerFor<IBeginDragHandler>(hit);
        if (down is null && up is null && click is null && drag is null) return;

        var pointer = _spare.Count > 0 ? _spare.Pop() : new PointerEventData();
        pointer.PointerId = touch.FingerId;
        pointer.Position = pointer.PressPosition = touch.Position;
        pointer.Delta = Vector2.Zero;
        pointer.PressedObject = down ?? click ?? up;
        pointer.UpTarget = up;
        pointer.ClickTarget = click;
        pointer.DragTarget = drag;
        _down.Add(pointer);
        Send(down, pointer, Down);
    }

    void Move(PointerEventData pointer, in Touch touch)
    {
        pointer.Position = touch.Position;
        pointer.Delta = touch.Delta;
        if (Vector2.Distance(pointer.PressPosition, touch.Position) >= DragThreshold) pointer.MovedFar = true;
        if (pointer.DragTarget is null) return;
        if (pointer.DraggedObject is null)
        {
            pointer.DraggedObject = pointer.DragTarget;
            Send(pointer.DragTarget, pointer, BeginDrag);
        }
        Send(pointer.DragTarget, pointer, Drag);
    }

    void Lift(PointerEventData pointer, bool canceled)
    {
        Send(pointer.UpTarget, pointer, Up);
        if (!canceled && !pointer.MovedFar && pointer.ClickTarget is { } click && HandlerFor<IPointerClickHandler>(Raycast(pointer.Position)) == click)
            Send(click, pointer, Click);
        if (pointer.DraggedObject is not null) Send(pointer.DragTarget, pointer, EndDrag);
        _down.Remove(pointer);
        pointer.Reset();
        _spare.Push(pointer);
    }
}
