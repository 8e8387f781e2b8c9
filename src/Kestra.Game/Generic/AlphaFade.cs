namespace Kestra.Game.Generic;

/// <summary>
/// A renderer's alpha from one value to another over <c>length</c> seconds; faded out, the renderer hides. The
/// renderer is asked for at the run's first step and again at its end, as the owner may swap it in between.
/// </summary>
public sealed class AlphaFade(float length, Func<Renderer> renderer) : TimedSteps
{
    float _start, _end;
    Material _material = null!;
    Color _colour;

    public AlphaFade Begin(float start, float end)
    {
        (_start, _end) = (start, end);
        Restart();
        return this;
    }

    protected override float Length => length;

    protected override void Began()
    {
        _material = renderer().Material;
        _colour = _material.Color;
    }

    protected override void Step(float t) => _material.Color = _colour with { A = Mathx.Lerp(_start, _end, t / length) };

    protected override void Ended()
    {
        _material.Color = _colour with { A = _end };
        if (_end <= 0) renderer().Enabled = false;
    }
}
