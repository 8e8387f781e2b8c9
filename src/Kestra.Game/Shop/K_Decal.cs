using Kestra.Game.Ball;
using Kestra.Game.Catalogue;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;

namespace Kestra.Game.Shop;

/// <summary>
/// A spray decal on the pitch floor: it fades away over its duration, and while it shows a player running over it
/// pops it. On the customisation screen it previews the decal chosen.
/// </summary>
public sealed class K_Decal : Component, IDecal
{
    public float Duration = 10;
    public bool InGame { get; set; } = true;
    /// <summary>The decal's own player may pop it too.</summary>
    public bool Debug = true;
    public int PlayerID { get; set; } = -1;

    float _time, _startAlpha, _alpha;
    Material? _material;
    Color _startColor;
    EventManager? _bus;
    Sprite? _picture;

    public float Alpha => _alpha;

    protected override void OnCreate()
    {
        _material = GetComponent<Renderer>()?.Material;
        _startColor = _material?.Color ?? Color.White;
        _startAlpha = _alpha = _startColor.A;
        _time = Duration;
        // Its own match on the pitch; the menus' match on the customisation screen; none on a server between matches.
        _bus = (Grid.GameManager.GetMyInstance(SceneObject) ?? (K_NetworkManager.IsDedicatedServer ? null : Grid.GameManager.CurrentInstance))?.EventManager;
        _bus?.Listen(ShopEvents.CustomizationOptionChanged, OnOptionChanged);
    }

    protected override void OnFrame()
    {
        if (!InGame || _time <= 0) return;
        _alpha = _startAlpha * Mathx.Clamp01(_time / Duration);
        _time -= Time.Delta;
        if (_material is not null) _material.Color = _startColor with { A = Mathx.Clamp01(_alpha) };
    }

    public void Reset(Vector3 position)
    {
        _alpha = _startAlpha;
        _time = Duration;
        Transform.Position = new Vector3(position.X, Transform.Position.Y, position.Z);
        Transform.Rotation = Rotations.Euler(90, World.Random.Range(0f, 360f), 0);
    }

    public void SetTexture(Texture? texture)
    {
        if (_material is not null) _material.MainTexture = texture;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_time <= 0 || !other.CompareTag("Player")) return;
        var player = other.GetComponentInParent<K_PlayerController>();
        if (!Debug && player is not null && player.PlayerID == PlayerID) return;
        _bus?.Send(ShopEvents.DecalPop, new DecalPopped(player?.PlayerID ?? ShotRecord.NoPlayer, Picture()));
    }

    // The pop-up shows a sprite of the whole texture; made again only when the texture changes.
    Sprite? Picture()
    {
        var texture = _material?.MainTexture;
        if (texture is null) return null;
        if (_picture?.Texture != texture) _picture = Sprite.FromTexture(texture);
        return _picture;
    }

    void OnOptionChanged(CustomizationChoice choice)
    {
        if (!this.Exists() || choice.Item is not { Category: ItemCategory.Decal } item) return;
        SetTexture(PlayerResources.FindTexture(PlayerResources.DecalPath(item.ResourceName)));
    }
}
