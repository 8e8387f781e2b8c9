using Kestra.Game.Generic;

namespace Kestra.Game.OnlineDatabase;

/// <summary>
/// Turns the app's focus changes into the online flag of this installation's record. A device reports the focus
/// it starts with, so the first run reports it too: a game that starts in the foreground is online.
/// </summary>
public sealed class K_ApplicationExit : Component
{
    static readonly ManagerSlot<K_ApplicationExit?> _instance = new();
    public static K_ApplicationExit? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public UserDataHandle? userData;

    protected override void OnStart()
    {
        Instance = this;
        SceneObject.KeepAcrossScenes = true;
        userData = UserDataHandle.Instance ?? World.FindObjectOfType<UserDataHandle>();
        if (World.HasFocus) OnFocusChanged(true);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFocusChanged(bool focused)
    {
        Log.Info("Applcaiton Foucus");
        // The match server's copy is switched off: it has no record to keep.
        if (!userData.Exists() || !userData.Enabled) return;
        if (focused)
        {
            foreach (var action in userData.SetEnable.ToArray()) action();
        }
        else
        {
            Log.Info("false");
            userData.Setenable(false, () => Log.Info("Disable"));
        }
    }
}
