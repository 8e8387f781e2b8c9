/*
 * Flips the stick style on each tap, hands the new style to the game manager and rewrites the
 * label; the starting style comes from the preferences.
 */
namespace Kestra.Game;

/// <summary>Switches the on-screen stick between fixed and following the touch.</summary>
public sealed class K_AnalogSwitchButton : Component
{
    public Text? Label;
    public bool _isStatic = true;
    public string StaticButtonText = "Analog Style:";
    public string FixedAnalogText = "Fixed";
    public string DynamicAnalogText = "Dynamic";
    public int Switch;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } b) b.Clicked += OnTap;
    }

    protected override void OnStart()
    {
        Switch = Prefs.GetInt(PrefKeys.Lang);
        // With nothing stored the default 1 makes the stick fixed; a stored value other than 1
        // makes it dynamic.
        _isStatic = Prefs.GetInt(PrefKeys.AnalogStyle, 1) == 1;
        Relabel();
    }

    public void OnTap()
    {
        Grid.GameManager.PlayClickSound();
        _isStatic = !_isStatic;
        // The flip comes first, so the manager and the label both get the new style; this class
        // does not write the preference itself.
        Grid.GameManager.SetAnalogStyle(_isStatic);
        Relabel();
    }

    void Relabel()
    {
        if (Label is not null) Label.Content = StaticButtonText + " " + (_isStatic ? FixedAnalogText : DynamicAnalogText);
    }
}
