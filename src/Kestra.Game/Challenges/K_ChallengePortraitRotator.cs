using Kestra.Game.Player;

namespace Kestra.Game.Challenges;

/// <summary>
/// Lays the challenge carousel's entries out on a circle, facing outward. The layout is made when the scene is
/// built; in the running game the component switches itself off and the entries stay where they were laid.
/// </summary>
public sealed class K_ChallengePortraitRotator : Component
{
    public Template? ObjectTemplate;
    public K_EnemyCharacter[] Enemies = [];
    public float Radius = 4;
    public Vector3 Center;

    readonly List<K_ChallengeEntry> _entries = [];

    public IReadOnlyList<K_ChallengeEntry> Entries => _entries;

    protected override void OnCreate() => Enabled = false;

    /// <summary>Makes one entry per enemy (anew when their number changed) and places entry k of n at 360 / n × k degrees.</summary>
    public void Layout()
    {
        if (ObjectTemplate is null) { Log.Error("The challenge carousel has no entry template."); return; }
        if (_entries.Count != Enemies.Length)
        {
            foreach (var old in _entries) if (old.Exists()) DestroyImmediate(old.SceneObject);
            _entries.Clear();
            foreach (var enemy in Enemies)
            {
                var made = Instantiate(ObjectTemplate, Transform);
                if (made.GetComponent<K_ChallengeEntry>() is not { } entry) { Log.Error($"The entry template '{ObjectTemplate.Name}' has no challenge entry."); Destroy(made); return; }
                entry.Enemy = enemy;
                made.Name = "Enemy_" + (enemy?.AssetName ?? "none");
                _entries.Add(entry);
            }
        }
        float parentYaw = Rotations.ToEuler(Transform.Parent?.Rotation ?? Quaternion.Identity).Y;
        int n = _entries.Count;
        for (int k = 0; k < n; k++)
        {
            var direction = Vector3.Transform(Vectors.Forward, Rotations.Euler(0, 360f / n * k + parentYaw, 0));
            var t = _entries[k].Transform;
            t.Position = Center + Radius * direction;
            // Facing the centre, then turned round to face outward.
            t.Rotation = Rotations.Euler(0, 180, 0) * Rotations.LookRotation(Center - t.Position);
        }
    }
}
