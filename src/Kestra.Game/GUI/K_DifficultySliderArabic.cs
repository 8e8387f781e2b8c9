using Kestra.Game.Generic;

namespace Kestra.Game.GUI;

/// <summary>The Arabic screen's difficulty slider: as the other, always labelled in Arabic.</summary>
public sealed class K_DifficultySliderArabic : DifficultySliderWidget
{
    static readonly ManagerSlot<K_DifficultySliderArabic?> _ins = new();
    public static K_DifficultySliderArabic? ins { get => _ins.Value; private set => _ins.Value = value; }

    public string Diff = "";

    protected override bool English => false;

    protected override void OnStart()
    {
        ins = this;
        base.OnStart();
    }

    protected override void Became(string word) => Diff = word;
}
