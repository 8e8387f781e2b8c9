namespace Kestra.Game;

/// <summary>The save-state manager: owns the one player profile and the game-services connection.</summary>
public partial class K_GoogleCloud : Component
{
    public SaveState CurrentSaveState { get; private set; } = new();

    /// <summary>Whether the game-services sign-in is connected.</summary>
    public bool IsSignedIn => false;

    protected override void OnCreate() => SceneObject.KeepAcrossScenes = true;

    public void Save() => SaveStateFile.Save(Application.PersistentDataPath, CurrentSaveState);
}
