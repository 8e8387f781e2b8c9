namespace Kestra.Game.Content;

/// <summary>
/// A challenge entry's card on the screen: it follows its entry round the carousel's circle and is shown, and can
/// be tapped, only while the entry is on the near half of the circle.
/// </summary>
internal sealed class CarouselCard : Component
{
    public Transform? Entry;
    public Vector3 Center;
    public float Radius = 1;
    public float ScreenHalfWidth = 700;

    RectTransform? _rect;

    protected override void OnCreate() => _rect = GetComponent<RectTransform>();

    // Cards are switched off behind the circle, so the carousel's rotator (always on) moves them.
    internal void Place()
    {
        if (Entry is null || _rect is null) return;
        var offset = Entry.Position - Center;
        bool near = offset.Z >= -0.01f * Radius;
        if (SceneObject.ActiveSelf != near) SceneObject.SetActive(near);
        float depth = Math.Clamp(offset.Z / Radius, 0, 1);
        _rect.AnchoredPosition = new Vector2(offset.X / Radius * ScreenHalfWidth, 0);
        Transform.LocalScale = new Vector3(0.7f + 0.3f * depth);
    }
}

/// <summary>Places the carousel's cards after every frame's spin.</summary>
internal sealed class CarouselCards : Component
{
    public List<CarouselCard> Cards = [];

    protected override void OnStart() => Place();

    protected override void OnLateFrame() => Place();

    void Place()
    {
        foreach (var card in Cards) if (card.Exists()) card.Place();
    }
}
