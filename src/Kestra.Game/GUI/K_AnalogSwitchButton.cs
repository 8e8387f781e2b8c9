/*
 * Keeps the stick's style and its label in step: the start reads the stored style, and each tap
 * flips it, hands it to the game manager and rewrites the label.
 */
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.GUI;

/// <summary>Switches the on-screen stick between fixed and following the touch.</summary>
public sealed class K_AnalogSwitchButton : Component
{
    public Text? Label;
    public bool _isStatic = true;
    /// <summary>The keys of the label's texts in the localisation tables.</summary>
    public string StaticButtonText = "AnalogStyle";
    public string FixedAnalogText = "AnalogFixed";
    public string DynamicAnalogText = "AnalogDynamic";
    public int Switch;

    protected override void OnCreate()
    {
        if (GetComponent<Button>() is { } b) b.Clicked += OnTap;
    }

    protected override void OnStart()
    {
        Switch = LocalizationManager.English ? 1 : 0;
        // With nothing stored the default 1 makes the stick fixed; a stored value other than 1
        // means it follows the touch.
        _isStatic = Prefs.GetInt(PrefKeys.AnalogStyle, 1) == 1;
        Relabel();
    }

    public void OnTap()
    {
        Grid.GameManager.PlayClickSound();
        _isStatic = !_isStatic;
        Grid.GameManager.SetAnalogStyle(_isStatic);
        Relabel();
    }

    void Relabel()
    {
        // Two looked-up texts joined by a space: the style's name, then FixedAnalogText's or
        // DynamicAnalogText's entry.
        if (Label is not null) Label.Content = LocalizationManager.Text(StaticButtonText) + " " + LocalizationManager.Text(_isStatic ? FixedAnalogText : DynamicAnalogText);
    }
}
