using Kestra.Net;

namespace Kestra.Game.Managers;

/// <summary>The connections one networked object of a match is sent to: the server's scope test asks it.</summary>
public sealed class K_NetworkRelevancy : Component
{
    public List<int> RelevantConnectionIDs = [];

    public void AddConnectionId(int id) => RelevantConnectionIDs.Add(id);

    public void AddConnections(int[] ids) => RelevantConnectionIDs.AddRange(ids);

    /// <summary>Adds the id of every connection, in order; empty slots of a match still waiting are skipped.</summary>
    public void AddConnections(NetConnection?[] connections)
    {
        foreach (var connection in connections)
            if (connection is not null) RelevantConnectionIDs.Add(connection.Id);
    }

    public bool IsRelevant(int id) => RelevantConnectionIDs.Contains(id);
}
