/*
 * Publishes the result screen's coin text through the static ins from start until destruction.
 */
using Kestra.Game.Generic;

namespace Kestra.Game.GUI;

/// <summary>A result screen's coin label.</summary>
public sealed class WinPanel_GamePlay : Component
{
    static readonly ManagerSlot<WinPanel_GamePlay?> _ins = new();
    public static WinPanel_GamePlay? ins { get => _ins.Value; private set => _ins.Value = value; }

    public Text? txt_Coins;

    protected override void OnStart()
    {
        ins = this;
        txt_Coins = GetComponent<Text>();
    }

    protected override void OnDestroyed()
    {
        // Clears the slot only while it still holds this panel, so a panel that registered later
        // stays published.
        if (ins == this) ins = null;
    }
}
