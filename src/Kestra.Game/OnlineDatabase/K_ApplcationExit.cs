namespace Kestra.Game;

/// <summary>
/// Turns the app's focus changes into the online flag of this installation's record. A device reports the focus
/// it starts with, so the first run reports it too: a game that starts in the foreground is online.
/// </summary>
public sealed class K_ApplcationExit : Component
{
    static readonly WorldLocal<K_ApplcationExit?> _instace = new();
    public static K_ApplcationExit? Instace { get => _instace.Value; private set => _instace.Value = value; }

    public UserDataHandle? userData;

    protected override void OnStart()
    {
        Instace = this;
        SceneObject.KeepAcrossScenes = true;
        userData = UserDataHandle.Instance ?? World.FindObjectOfType<UserDataHandle>();
        if (World.HasFocus) OnFocusChanged(true);
    }

    protected override void OnDestroyed()
    {
        if (Instace == this) Instace = null;
    }

    protected override void OnFocusChanged(bool focused)
    {
        Log.Info("Applcaiton Foucus");
        // The match server's copy is switched off: it has no record to keep.
        if (!userData.Exists() || !userData.Enabled) return;
        if (focused)
        {
            foreach (var action in userData.SetEenble.ToArray()) action();
        }
        else
        {
            Log.Info("false");
            userData.Setenable(false, () => Log.Info("Disable"));
        }
    }
}
