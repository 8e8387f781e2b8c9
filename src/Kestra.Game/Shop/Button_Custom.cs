using Kestra.Game.Generic;

namespace Kestra.Game.Shop;

/// <summary>A category tab of the customisation grid, carrying that category's slot.</summary>
public sealed class Button_Custom : Component
{
    public int Index;
    public K_CustomizationEntry? Entry;
    public NewCustomSkin? Grid_;
    public Text? Caption;
    public SceneObject? Highlight;

    protected override void OnStart()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += () => click(Index);
    }

    public void click(int index) => Grid_?.Show(index);
}
