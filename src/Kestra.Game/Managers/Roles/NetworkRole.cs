using Kestra.Net;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;

namespace Kestra.Game.Managers.Roles;

/// <summary>
/// What differs by what this world is in a match: the offline device, the match server or a client of one.
/// Each world keeps one of each; <see cref="K_NetworkManager.Role"/> picks the one that applies, and the role
/// tests and every network seam of the game forward to it. By default nothing crosses the network: the offline
/// device applies everything where it happens, and each online side sends only what it is entitled to send.
/// </summary>
public abstract class NetworkRole
{
    public abstract string Name { get; }

    /// <summary>Rules run here (pick-ups, goals, saves, spawns, hits).</summary>
    public abstract bool HasAuthority { get; }

    /// <summary>Things are shown and heard here.</summary>
    public abstract bool IsPresenting { get; }

    /// <summary>A server that presents nothing: presentation components switch themselves off.</summary>
    public virtual bool IsDedicatedServer => false;

    /// <summary>Whether this peer owns a networked object; offline the device owns everything.</summary>
    public virtual bool Owns(K_EntitySerializer? serializer) => serializer is { IsOwner: true };

    // ---- a client's requests to the server ----

    public virtual void RaiseShootBall(K_GameManager.GameInstance match, int playerID, float angle, float percent) { }
    public virtual void RaiseStealBall(K_GameManager.GameInstance match, int playerID) { }
    public virtual void RaiseAttackHit(K_GameManager.GameInstance match, int playerID) { }
    public virtual void RaiseDecal(K_GameManager.GameInstance match, int playerID, string decalName) { }
    public virtual void RaiseClientReady(int gameID) { }

    // ---- the server's word to the two players of a match ----

    public virtual void RaiseTakeBall(K_GameManager.GameInstance match, int playerID) { }
    public virtual void RaiseBarfCoins(K_GameManager.GameInstance match, int seed, int playerID) { }
    public virtual void RaiseCalculateGoal(K_GameManager.GameInstance match, bool isGoal, Vector2 offset, int playerID, Vector3 destination) { }
    public virtual void RaiseGenzoShootBall(K_GameManager.GameInstance match, Vector3 target) { }
    public virtual void ConfirmGoal(K_GameManager.GameInstance match, int goalPlayerID) { }
    public virtual void ReportXPGain(K_GameManager.GameInstance match) { }

    /// <summary>Server: attaches a networked object of a match (ball, keeper, pitch objects); elsewhere nothing.</summary>
    public virtual void AttachForMatch(SceneObject obj, NetworkTemplateId templateId, K_GameManager.GameInstance match) { }

    public override string ToString() => Name;
}
