using System.Collections;
using Kestra.Game.Generic.Events;
using Kestra.Game.Goal;

namespace Kestra.Game.Managers;

/// <summary>
/// The pitch of one match: makes the objects of its placement table under itself. The server builds at once;
/// a client or an offline game builds one placement per frame and reports its progress.
/// </summary>
public partial class K_PlayingField : Component
{
    /// <summary>One placement of the table.</summary>
    public sealed class TemplateInformation
    {
        public Template? Template;
        public Vector3 Location;
        public float Rotation;
        public bool ServerObject;
        public bool SpawnOnBoss = true;
    }

    /// <summary>The tag of a pitch's goal.</summary>
    public const string GoalTag = "GoalGrid";

    K_GoalArea? _goalArea;
    public int GameID = -1;
    public TemplateInformation[] Templates = [];

    /// <summary>This pitch's goal, once it is built.</summary>
    public K_GoalArea? GoalArea => _goalArea.Exists() ? _goalArea : _goalArea = FindTagged(GoalTag)?.GetComponent<K_GoalArea>();

    /// <summary>An active object of this pitch by tag, searched below the pitch only.</summary>
    public SceneObject? FindTagged(string tag) => FindTagged(Transform, tag);

    /// <summary>The first active object with the tag below a transform, depth first.</summary>
    internal static SceneObject? FindTagged(Transform t, string tag)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveInHierarchy && child.SceneObject.CompareTag(tag)) return child.SceneObject;
            if (FindTagged(child, tag) is { } deeper) return deeper;
        }
        return null;
    }

    public void GenerateField()
    {
        if (K_NetworkManager.IsServerRunning) CreateFieldInstantly();
        else StartRoutine(nameof(CreateFieldProgressively));
    }

    void CreateFieldInstantly()
    {
        bool offline = Grid.NetworkManager.OfflineMode;
        bool onlineServer = K_NetworkManager.IsServerRunning;
        foreach (var p in Templates)
        {
            if (p.Template is null) continue;
            if (p.ServerObject && !offline && !onlineServer) continue;
            var made = Place(p);
            if (p.ServerObject)
            {
                if (onlineServer) AttachForMatch(made);
                else SwitchOffNetworking(made);
            }
        }
        Grid.GameManager.GetMyInstance(SceneObject)?.EventManager.Send(MatchEvents.LevelLoadingComplete);
    }

    IEnumerator CreateFieldProgressively()
    {
        int c = 0, n = Templates.Length;
        bool offline = Grid.NetworkManager.OfflineMode;
        var current = Grid.GameManager.CurrentInstance;
        bool boss = offline && current.GenzoBossFight;
        foreach (var p in Templates)
        {
            if (p.Template is null || (!p.SpawnOnBoss && boss))
            {
                c++;
                SendProgress(c, n);
                continue;
            }
            if (!(p.ServerObject && !offline))
            {
                var made = Place(p);
                if (p.ServerObject) SwitchOffNetworking(made);
            }
            c++;
            SendProgress(c, n);
            yield return null;
        }
        Grid.GameManager.GetMyInstance(SceneObject)?.EventManager.Send(MatchEvents.LevelLoadingComplete);
        if (!offline && K_NetworkManager.IsClientRunning) RaiseClientReady();
    }

    static void SendProgress(int c, int n) => Grid.GameManager.CurrentInstance.EventManager.Send(MatchFlowEvents.LoadingProgress, new PitchLoadProgress((float)c / n));

    SceneObject Place(TemplateInformation p)
        => Instantiate(p.Template!, Transform.Position + p.Location, Rotations.Euler(0, p.Rotation, 0), Transform);

    partial void AttachForMatch(SceneObject made);
    partial void SwitchOffNetworking(SceneObject made);
    partial void RaiseClientReady();
}
