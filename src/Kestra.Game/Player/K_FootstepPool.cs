/*
 * Builds a ring of footprints once and reuses them instead of creating one per step. OnStart fills
 * it only on a peer that presents; with an empty ring PlaceFootstep does nothing. A print becomes
 * free again when its own fade clears Active.
 */
using Kestra.Game.Generic;
using Kestra.Game.Managers;

namespace Kestra.Game.Player;

/// <summary>The pitch's footprints: a fixed ring of them, placed where feet land while they last.</summary>
public sealed class K_FootstepPool : Component, IFootstepPool
{
    public int Size = 20;
    public Template? FootstepPrefab;
    public K_Footstep[] Footsteps = [];
    int _cursor;

    protected override void OnStart()
    {
        if (!K_NetworkManager.IsPresenting) return;
        if (FootstepPrefab is null) { Log.Error("The footprint pool has no footprint template."); return; }
        var flat = Rotations.Euler(90, 0, 0);
        var made = new List<K_Footstep>(Math.Max(Size, 0));
        for (int i = 0; i < Size; i++)
        {
            var step = Instantiate(FootstepPrefab, Transform.Position, flat, Transform).GetComponent<K_Footstep>();
            if (step is null) { Log.Error($"The footprint template '{FootstepPrefab.Name}' has no footprint."); return; }
            step.Hide();
            made.Add(step);
        }
        Footsteps = [.. made];
    }

    /// <summary>A footprint at <paramref name="position"/>, unless every one is still fading.</summary>
    public void PlaceFootstep(Vector3 position)
    {
        int n = Footsteps.Length;
        if (n == 0) return;
        // Keeps the index in range if the public array was swapped for a shorter one.
        _cursor %= n;
        for (int tried = 0; tried < n; tried++)
        {
            var step = Footsteps[_cursor];
            if (!step.Active)
            {
                // The cursor stays on this print; the next call steps past it while it still
                // fades.
                step.Activate(position);
                return;
            }
            _cursor = (_cursor + 1) % n;
        }
    }
}
