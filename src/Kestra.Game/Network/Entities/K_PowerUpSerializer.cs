using Kestra.Game.Network.States;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Network.Entities;

/// <summary>
/// The networked power-up: once its replicated match id is known, it stands on that match's pitch, listens on that
/// match's bus and shows itself.
/// </summary>
public sealed class K_PowerUpSerializer : K_EntitySerializer<IPowerUpState>
{
    K_PowerUp? _powerUp;
    bool _joined;

    protected override void Attached()
    {
        _powerUp = GetComponentInChildren<K_PowerUp>(includeInactive: true);
        if (State is not { } state) return;
        state.GameIDChanged = OnGameIdChanged;
        if (state.GameID != 0) OnGameIdChanged();
    }

    void OnGameIdChanged()
    {
        if (State is not { } state || _joined || _powerUp is null) return;
        PlaceOnPitch(state.GameID);
        var gm = Game;
        var match = OnServer ? gm.GetInstanceById(state.GameID)
            : (ushort)gm.CurrentInstance.GameId == (ushort)state.GameID ? gm.CurrentInstance : null;
        // A client of another match never shows it.
        if (match is null) return;
        _joined = true;
        _powerUp.JoinMatch(match);
    }
}
