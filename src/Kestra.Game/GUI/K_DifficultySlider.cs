/*
 * Supplies what the shared slider widget asks of its subclasses: the label's language, and a
 * place, DiffEng, for the word it reports.
 */
using Kestra.Game.Generic;
using Kestra.Game.Language;

namespace Kestra.Game.GUI;

/// <summary>The offline difficulty slider (0 Easy, 1 Normal, 2 Hard), labelled in the interface's language.</summary>
public sealed class K_DifficultySlider : DifficultySliderWidget
{
    static readonly ManagerSlot<K_DifficultySlider?> _ins = new();
    public static K_DifficultySlider? ins { get => _ins.Value; private set => _ins.Value = value; }

    public string DiffEng = "";

    protected override bool English => LocalizationManager.English;

    protected override void OnStart()
    {
        // Set ahead of the base start, so whatever that start triggers can already reach this
        // slider through ins.
        ins = this;
        base.OnStart();
    }

    protected override void Became(string word) => DiffEng = word;
}
