namespace Kestra.Engine;

/// <summary>Evaluates the animators of one world once per frame, in the order they were created.</summary>
public sealed class AnimationSystem
{
    readonly List<Animator> _animators = [];
    int _removed;

    internal AnimationSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Animators alive in the world, playing or not.</summary>
    public int Count => _animators.Count - _removed;

    internal void Register(Animator animator)
    {
        if (animator._registered) return;
        animator._registered = true;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        if (!animator._registered) return;
        animator._registered = false;
        _removed++;
    }

    /// <summary>Frame point 6. Animators made by an event during the pass start playing next frame.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (!a._registered || !a.IsActiveAndEnabled) continue;
            try { a.Evaluate(a.UpdateMode == AnimatorUpdateMode.Unscaled ? unscaledDelta : scaledDelta); }
            catch (Exception ex) { Log.Error($"The animator on '{a.SceneObject.Name}' failed: {ex}"); }
        }
        if (_removed > 0)
        {
            _animators.RemoveAll(static a => !a._registered);
            _removed = 0;
        }
    }
}
