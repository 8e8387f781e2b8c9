using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Managers;
using Kestra.Game.Scenery;
using Kestra.Game.Shop;

namespace Kestra.Game.GUI;

/// <summary>Pops up the decal the local player has stepped on.</summary>
public sealed class K_DecalPop : Component
{
    public Animator? PopAnimator;
    Image? _image;

    protected override void OnCreate()
    {
        if (K_NetworkManager.IsDedicatedServer) Enabled = false;
    }

    protected override void OnStart()
    {
        _image = GetComponent<Image>();
        if (K_NetworkManager.IsPresenting)
            Grid.GameManager.CurrentInstance.EventManager.Listen(ShopEvents.DecalPop, OnDecalPop);
    }

    // A pop-up already on screen plays to its end; a new one starts only from rest.
    void OnDecalPop(DecalPopped pop)
    {
        if (pop.PlayerID != HudSide.LocalIndex) return;
        if (PopAnimator is null || PopAnimator.GetCurrentState(0).Name != "Idle") return;
        if (_image is not null) _image.Sprite = pop.Picture?.Name;
        Transform.LocalRotation = Rotations.Euler(0, 0, SceneryRandom.Current.Range(0, 360));
        PopAnimator.SetTrigger(SharedParameters.Show);
    }
}
