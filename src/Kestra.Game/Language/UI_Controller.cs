using System.Collections;

namespace Kestra.Game.Language;

/// <summary>Shows the language's info objects at creation, and its list of objects 5 s after it first runs.</summary>
public sealed class UI_Controller : Component
{
    public SceneObject?[] UI_Info = new SceneObject?[4];
    public List<SceneObject> UI_List = [];

    protected override void OnCreate()
    {
        if (UI_Info.Length < 4) return;
        bool english = LocalizationManager.English;
        (english ? UI_Info[1] : UI_Info[0])?.SetActive(true);
        (english ? UI_Info[3] : UI_Info[2])?.SetActive(true);
    }

    protected override void OnStart() => StartRoutine(ShowList());

    IEnumerator ShowList()
    {
        yield return Wait.Seconds(5);
        foreach (var o in UI_List) if (o.Exists()) o.SetActive(true);
    }
}
