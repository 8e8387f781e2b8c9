using System.Collections.Concurrent;
using System.Reflection;
using Kestra.Net;
using Kestra.Game.Managers;
using Kestra.Game.Network.States;

namespace Kestra.Game.Network.Entities;

/// <summary>
/// Ties a scene object to its replicated entity online: the entity follows the object's transform (the height
/// stays the object's own when the state sends none), drives its animator, is scoped by the object's relevancy,
/// and is detached when the object goes. Offline no object gets one.
/// </summary>
public class K_EntitySerializer : Component, INetTransform
{
    public NetEntity? Entity { get; private set; }

    /// <summary>The entity's state sends the position without its height (players, the keeper).</summary>
    protected virtual bool KeepsHeight => false;

    /// <summary>The animator the replicated parameters drive, if the object has any.</summary>
    protected virtual Animator? SyncedAnimator => null;

    public bool IsOwner => Entity is { IsOwner: true };

    // The object's transform, kept at hand: the entity reads or moves it at every simulation step.
    Transform? _body;
    Transform Body => _body ??= Transform;

    public Vector3 Position
    {
        get => Body.Position;
        set => Body.Position = KeepsHeight ? value with { Y = Body.Position.Y } : value;
    }

    public Quaternion Rotation { get => Body.Rotation; set => Body.Rotation = value; }

    Transform? INetTransform.Placement => Body;

    // A proxy is moved at every step: one move of its transform, so the physics hears of it once.
    public void SetPose(Vector3 position, Quaternion rotation) =>
        Body.SetPositionAndRotation(KeepsHeight ? position with { Y = Body.Position.Y } : position, rotation);

    /// <summary>Binds the entity: owned when this peer attached it, a proxy when it arrived.</summary>
    internal void Bind(NetEntity entity, K_GameManager.GameInstance? match = null)
    {
        if (Entity is not null) throw new InvalidOperationException($"{Name} is bound to an entity already");
        Entity = entity;
        entity.Body = this;
        entity.UserData = SceneObject;
        _game = match?.Game ?? Grid.GameManager;
        _network = match?.Network ?? Grid.NetworkManager;
        entity.InScope = InScope;
        entity.Audience = Audience;
        if (SyncedAnimator is { } animator)
        {
            entity.Animator = new AnimatorNetAdapter(animator);
            // A copy is placed by the owner's snapshots; its own root motion would fight them.
            if (!entity.IsOwner) animator.ApplyRootMotion = false;
        }
        // Most serializers have no simulation: their entities' steps then call nothing of theirs.
        if (Simulates(GetType())) entity.SimulateOwner = SimulateOwner;
        Attached();
    }

    int _waitingFor = -1;

    /// <summary>
    /// Puts the object on the pitch of match <paramref name="gameID"/>. On the server a match or pitch that is
    /// missing is an error; a client may learn of an object before it has joined that match or built its pitch,
    /// and places it as soon as both are there.
    /// </summary>
    protected void PlaceOnPitch(int gameID)
    {
        _waitingFor = -1;
        if (OnServer)
        {
            if (NetworkObjects.ServerPitchOf(Game, gameID) is { } pitch) Transform.SetParent(pitch.Transform);
            return;
        }
        var current = Game.CurrentInstance;
        if ((ushort)current.GameId == (ushort)gameID && current.PlayingField is { } field && field.Exists())
            Transform.SetParent(field.Transform);
        else
        {
            _waitingFor = gameID;
            Wake();
        }
    }

    protected override void OnFrame()
    {
        if (_waitingFor >= 0) PlaceOnPitch(_waitingFor);
        // Most serializers wait for nothing (all of them on the server): off the frame list until one does.
        if (!WaitsForFrames) Sleep();
    }

    /// <summary>Whether the serializer still has work for its frames; one that starts waiting again wakes itself.</summary>
    protected virtual bool WaitsForFrames => _waitingFor >= 0;

    /// <summary>Keeps the object on the pitch of its state's match: at once when the match is known, and again whenever it changes.</summary>
    protected void StayOnMatchPitch(IMatchState state)
    {
        state.GameIDChanged = OnMatchChanged;
        if (state.GameID != 0) OnMatchChanged();
    }

    void OnMatchChanged()
    {
        if (Entity?.State is IMatchState state) PlaceOnPitch(state.GameID);
    }

    /// <summary>The entity is bound; the state can be read (and, on the owner, written).</summary>
    protected virtual void Attached() { }

    /// <summary>The owner's simulation step.</summary>
    protected virtual void SimulateOwner() { }

    static readonly ConcurrentDictionary<Type, bool> Simulating = new();

    static bool Simulates(Type type) => Simulating.GetOrAdd(type, static t =>
        t.GetMethod(nameof(SimulateOwner), BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes)!.DeclaringType != typeof(K_EntitySerializer));

    /// <summary>
    /// Server: sent only to the connections of the object's own match, and only once a client has the network map
    /// loaded (the map's load would remove anything made before it).
    /// </summary>
    public virtual bool InScope(NetConnection connection) => connection.HasLoadedMap && Game.CheckScope(connection, SceneObject);

    // The world's managers, taken when the entity is bound: the scope pass asks every frame.
    K_GameManager? _game;
    K_NetworkManager? _network;

    protected K_GameManager Game => _game ??= Grid.GameManager;

    /// <summary>This peer serves matches.</summary>
    protected bool OnServer => (_network ??= Grid.NetworkManager) is { Sessions.Server.IsRunning: true };

    K_NetworkRelevancy? _relevancy;

    /// <summary>
    /// Server: only the connections the object's relevancy lists can have it in scope, so the scope pass asks
    /// about those alone rather than every connection of every match. Without a relevancy every connection is
    /// asked (and the scope test reports the missing relevancy).
    /// </summary>
    IReadOnlyList<int>? Audience()
    {
        if (!_relevancy.Exists()) _relevancy = GetComponent<K_NetworkRelevancy>();
        return _relevancy?.RelevantConnectionIDs;
    }

    protected override void OnDestroyed()
    {
        Entity?.Detach();
        Entity = null;
    }
}

/// <summary>A serializer with its state's interface at hand.</summary>
public abstract class K_EntitySerializer<TState> : K_EntitySerializer where TState : class
{
    // The game's hooks ask for the state many times a frame: the cast is made again only when the entity's state is
    // another object (a proxy detached here is given a quiet one).
    NetState? _castFrom;
    TState? _cast;

    public TState? State
    {
        get
        {
            var state = Entity?.State;
            if (state != _castFrom)
            {
                _castFrom = state;
                _cast = state as TState;
            }
            return _cast;
        }
    }
}
