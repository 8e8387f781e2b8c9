using Kestra.Net;
using Kestra.Game.Network;

namespace Kestra.Game.Managers;

public partial class K_GameManager
{
    /// <summary>The networking package's on-screen console, handed over by <see cref="K_ClientNetConsole"/>.</summary>
    public NetConsole? Console;

    /// <summary>
    /// Whether a networked object is sent to a connection: on the server only to the connections its relevancy
    /// lists; a client sends everything it has to its one server.
    /// </summary>
    public bool CheckScope(NetConnection connection, SceneObject sceneObject)
    {
        if (Network is not { Sessions.Server.IsRunning: true }) return true;
        var relevancy = sceneObject.GetComponent<K_NetworkRelevancy>();
        if (relevancy is null)
        {
            Log.Error("This object does not have any network relevancy.");
            return false;
        }
        return relevancy.IsRelevant(connection.Id);
    }

    partial void ReportXPGain(GameInstance instance) => Grid.NetworkManager.Role.ReportXPGain(instance);

    partial void LeaveNetworkSession()
    {
        if (K_NetworkManager.IsClientRunning) Grid.NetworkManager.Shutdown();
    }
}
