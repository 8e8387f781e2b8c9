namespace Kestra.Game.Boss;

/// <summary>The boss's damage textures: the head's when it is gone, the body's by which of body and arms are gone.</summary>
public sealed class K_BossTextureManager : Component
{
    public K_GenzoBoss? GenzoBoss;
    public Renderer? BodyRenderer, HeadRenderer;
    public Texture? Head, LeftHand, RightHand, LeftRightHand, Body, LeftBody, RightBody, HandsBody;

    /// <summary>The body texture for what is destroyed; null keeps the current one.</summary>
    public Texture? BodyTextureFor(bool body, bool leftArm, bool rightArm) => (body, leftArm, rightArm) switch
    {
        (false, false, false) => null,
        (false, false, true) => LeftHand,
        (false, true, false) => RightHand,
        (false, true, true) => LeftRightHand,
        (true, false, false) => Body,
        (true, false, true) => LeftBody,
        (true, true, false) => RightBody,
        _ => HandsBody,
    };

    public void UpdateTextures()
    {
        var boss = GenzoBoss ?? GetComponent<K_GenzoBoss>();
        if (boss is null) { Log.Error("The boss textures have no boss."); return; }
        if (boss.HeadDestroyed && HeadRenderer is not null && Head is not null) HeadRenderer.Material.MainTexture = Head;
        if (BodyRenderer is not null && BodyTextureFor(boss.BodyDestroyed, boss.LeftArmDestroyed, boss.RightArmDestroyed) is { } t)
            BodyRenderer.Material.MainTexture = t;
    }
}
