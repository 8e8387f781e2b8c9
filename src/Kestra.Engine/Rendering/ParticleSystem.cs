namespace Kestra.Engine;

/// <summary>
/// An effect's state. A play lasts <see cref="Duration"/> seconds of game time and then stops by itself, unless the
/// effect loops. No particles are simulated: <see cref="EmitCount"/> counts the bursts asked of it.
/// </summary>
public sealed class ParticleSystem : Component, IReusable
{
    double _startedAt;
    bool _playing;
    float _duration = 1f;

    /// <summary>Seconds one play lasts.</summary>
    public float Duration { get => _duration; set => _duration = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A duration is a number of seconds above 0."); }

    public bool Loop { get; set; }

    /// <summary>Starts playing whenever the component is switched on (a spawned effect plays by itself).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Plays started since the effect was made.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Particles emitted by <see cref="Emit"/> since the last <see cref="Clear"/>.</summary>
    public int EmitCount { get; private set; }

    // Frame times are floats: a one-second play ends on the 50th frame of 0.02 s although they add up a hair short.
    const double EndTolerance = 1e-6;

    public bool IsPlaying => _playing && (Loop || Elapsed < _duration - EndTolerance);

    /// <summary>Seconds into the current play (into the current cycle when looping).</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying) return 0;
            double t = Elapsed;
            return (float)(Loop ? t % _duration : t);
        }
    }

    double Elapsed => World.Time.Now - _startedAt;

    /// <summary>Starts from the beginning; with <paramref name="withChildren"/> the effects under it start too.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.Start());
    public void Stop(bool withChildren = true) => ForEach(withChildren, static p => p._playing = false);
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p.EmitCount = 0);

    public void Emit(int count)
    {
        if (count > 0) EmitCount += count;
    }

    void Start()
    {
        _playing = true;
        _startedAt = World.Time.Now;
        PlayCount++;
    }

    void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren) { action(this); return; }
        Walk(SceneObject, action);
    }

    // Depth first, each object's own effects before its children's, inactive ones included.
    static void Walk(SceneObject obj, Action<ParticleSystem> action)
    {
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i]._destroyed && comps[i] is ParticleSystem p) action(p);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, action);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Start();
    }

    protected internal override void OnDisabled() => _playing = false;

    /// <summary>Handed out again, an effect has played and emitted nothing yet; its duration and looping are its owner's.</summary>
    public void ResetForReuse()
    {
        _playing = false;
        _startedAt = 0;
        PlayCount = 0;
        EmitCount = 0;
    }
}
