namespace Kestra.Game.Language;

/// <summary>A widget whose fourth child is its English face and fifth its Arabic one.</summary>
public sealed class LanguageFacePicker : Component
{
    protected override void OnStart()
    {
        if (Transform.ChildCount < 5) { Log.Warning($"'{Name}' has no English and Arabic children to choose from."); return; }
        bool english = LocalizationManager.English;
        Transform.GetChild(3).SceneObject.SetActive(english);
        Transform.GetChild(4).SceneObject.SetActive(!english);
    }
}
