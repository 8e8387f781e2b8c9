namespace Kestra.Engine;

/// <summary>
/// Fades, locks or lets touches through a whole branch of widgets: its <see cref="Alpha"/> multiplies the
/// opacity of every widget under it; with <see cref="Interactable"/> off no widget under it responds; with
/// <see cref="BlocksRaycasts"/> off touches pass through the branch to whatever lies behind it.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set
        {
            if (float.IsNaN(value)) { Log.Error($"Canvas group '{Name}' was given a NaN alpha; it stays {_alpha}."); return; }
            _alpha = Math.Clamp(value, 0, 1);
        }
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        float alpha = 1;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject._components)
                if (c is CanvasGroup g && g.IsActiveAndEnabled) alpha *= g._alpha;
        return alpha;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject._components)
                if (c is CanvasGroup { Interactable: false } g && g.IsActiveAndEnabled) return false;
        return true;
    }
}
