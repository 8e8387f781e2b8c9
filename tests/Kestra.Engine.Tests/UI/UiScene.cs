using System.Numerics;

namespace Kestra.Engine.Tests.UI;

/// <summary>A world with a scripted input and helpers to lay widgets out in reference pixels.</summary>
internal sealed class UiScene : IDisposable
{
    public readonly World World = new();
    public readonly ScriptedInput Input;

    public UiScene() => Input = new ScriptedInput(World);

    public Canvas Canvas(string name = "canvas", int sortOrder = 0)
    {
        using var _ = World.Enter();
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A widget whose rectangle spans <paramref name="min"/> to <paramref name="max"/> of its parent, measured from the parent's lower-left corner.</summary>
    public T Widget<T>(Component parent, string name, Vector2 min, Vector2 max) where T : Component, new()
    {
        using var _ = World.Enter();
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = min;
        rect.Size = max - min;
        return typeof(T) == typeof(RectTransform) ? (T)(object)rect : obj.AddComponent<T>();
    }

    public void Step(int frames = 1) => World.RunFrames(frames);

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every pointer event it gets as "event finger x,y".</summary>
internal sealed class PointerLog : Component,
    IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public readonly List<string> Events = [];

    void Add(string what, PointerEventData p) => Events.Add($"{what} {p.PointerId} {p.Position.X},{p.Position.Y}");

    public void OnPointerDown(PointerEventData pointer) => Add("down", pointer);
    public void OnPointerUp(PointerEventData pointer) => Add("up", pointer);
    public void OnBeginDrag(PointerEventData pointer) => Add("begin", pointer);
    public void OnDrag(PointerEventData pointer) => Add("drag", pointer);
    public void OnEndDrag(PointerEventData pointer) => Add("end", pointer);
    public void OnPointerClick(PointerEventData pointer) => Add("click", pointer);
}
