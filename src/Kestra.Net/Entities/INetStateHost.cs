namespace Kestra.Net;

/// <summary>What a replicated state needs of the entity that carries it.</summary>
public interface INetStateHost
{
    /// <summary>This peer attached the entity and writes its state.</summary>
    bool IsOwner { get; }

    /// <summary>The current simulation frame.</summary>
    int Frame { get; }

    /// <summary>Simulation frames between two sends of the entity; also the width of the trigger histories.</summary>
    int SendRate { get; }

    /// <summary>The position and rotation that the state's transform part follows, if any.</summary>
    INetTransform? Body { get; }

    /// <summary>The animator that the state's animator sync drives, if any.</summary>
    INetAnimator? Animator { get; }

    /// <summary>Marks property groups changed, for every receiver of the entity.</summary>
    void MarkDirty(int groupBits);
}
