using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Managers;

namespace Kestra.Game.Network.Entities;

/// <summary>
/// How the game's objects meet the entity layer online: attaching an object this peer owns, making the object of
/// an entity that arrived from its template id, and removing it again. Offline none of this runs, so offline
/// objects carry no networking parts at all.
/// </summary>
public static class NetworkObjects
{
    /// <summary>Attaches an object this peer owns, scoped to the connections of <paramref name="match"/> on the server.</summary>
    public static NetEntity? Attach(SceneObject obj, NetworkTemplateId templateId, K_GameManager.GameInstance? match)
    {
        var nm = match?.Network ?? Grid.NetworkManager;
        var entities = nm.Sessions.Entities;
        if (entities is null)
        {
            Log.Error($"{obj.Name} cannot be attached: no network session is running.");
            return null;
        }
        var relevancy = obj.GetComponent<K_NetworkRelevancy>() ?? obj.AddComponent<K_NetworkRelevancy>();
        if (match is not null && nm is { Sessions.Server.IsRunning: true }) relevancy.AddConnections(match.Connections);
        var serializer = AddSerializer(obj, templateId);
        var entity = entities.Attach((ushort)templateId, serializer);
        serializer.Bind(entity, match);
        return entity;
    }

    /// <summary>An entity arrived: its object is made from the template of the same name, where the owner placed it.</summary>
    internal static void MakeProxy(World world, NetEntity entity)
    {
        var id = (NetworkTemplateId)entity.TemplateId;
        if (!Enum.IsDefined(id) || world.Templates.Find(TemplateName(id)) is not { } template)
        {
            Log.Error($"No template for the networked object of template id {entity.TemplateId}; it is not shown.");
            return;
        }
        var obj = Component.Instantiate(template, entity.SpawnPosition, entity.SpawnRotation);
        if (obj.GetComponent<K_NetworkRelevancy>() is null) obj.AddComponent<K_NetworkRelevancy>();
        AddSerializer(obj, id).Bind(entity);
    }

    internal static void DestroyProxy(NetEntity entity)
    {
        if (entity.UserData is SceneObject obj && obj.Exists()) Component.Destroy(obj);
    }

    /// <summary>The serializer of each kind of networked object; kinds without their own get the plain one.</summary>
    static K_EntitySerializer AddSerializer(SceneObject obj, NetworkTemplateId id)
    {
        if (obj.GetComponent<K_EntitySerializer>() is { } existing) return existing;
        return id switch
        {
            NetworkTemplateId.Player_Template => obj.AddComponent<K_PlayerSerializer>(),
            NetworkTemplateId.Ball_Rigidbody => obj.AddComponent<K_BallSerializer>(),
            NetworkTemplateId.Genzo => obj.AddComponent<K_GenzoSerializer>(),
            NetworkTemplateId.GenzoRocket => obj.AddComponent<K_RocketSerializer>(),
            NetworkTemplateId.Cutouts or NetworkTemplateId.Firewall => obj.AddComponent<K_AttackPropSerializer>(),
            >= NetworkTemplateId.PowerUp_Accu and <= NetworkTemplateId.PowerUp_Str => obj.AddComponent<K_PowerUpSerializer>(),
            _ => obj.AddComponent<K_EntitySerializer>(),
        };
    }

    /// <summary>Server: the pitch of match <paramref name="gameId"/>; a missing match or pitch is logged.</summary>
    internal static K_PlayingField? ServerPitchOf(K_GameManager gm, int gameId)
    {
        var instance = gm.GetInstanceById(gameId);
        if (instance is null) { Log.Error("This game instance doesn't exist"); return null; }
        var pitch = instance.PlayingField;
        if (!pitch.Exists()) { Log.Error("The playing field doesn't exist"); return null; }
        return pitch;
    }

    /// <summary>The object template of a network template id: the template of the same name, unless the game's is named otherwise.</summary>
    public static string TemplateName(NetworkTemplateId id) => id switch
    {
        NetworkTemplateId.Firewall => GameContent.FirewallTemplate,
        _ => id.ToString(),
    };

    /// <summary>The network template id of an object made from a networked template (a "(Clone)" suffix aside).</summary>
    internal static bool TemplateIdOf(SceneObject obj, out NetworkTemplateId id)
    {
        string name = obj.Name.EndsWith("(Clone)", StringComparison.Ordinal) ? obj.Name[..^"(Clone)".Length] : obj.Name;
        foreach (var candidate in Enum.GetValues<NetworkTemplateId>())
        {
            if (TemplateName(candidate) != name) continue;
            id = candidate;
            return true;
        }
        id = default;
        return false;
    }

    /// <summary>The entity part of a networked object, switched off: offline nothing of it runs.</summary>
    public static void SwitchOff(SceneObject obj)
    {
        foreach (var serializer in obj.GetComponents<K_EntitySerializer>()) serializer.Enabled = false;
    }
}
