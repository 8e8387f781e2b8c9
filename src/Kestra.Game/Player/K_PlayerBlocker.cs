using Kestra.Game.Managers;

namespace Kestra.Game.Player;

/// <summary>
/// A wall of the pitch that throws a player back. It also holds both players inside it: whatever a player does
/// (a shield, a slide, a landmine flight), its position never passes the wall's inner face.
/// </summary>
public sealed class K_PlayerBlocker : Component
{
    MatchLink _link;

    /// <summary>How far inside the face a player's centre is held: less than a player's radius, so it still touches.</summary>
    const float HoldInside = 0.1f;
    const float ParticleLinger = 2;

    public Template? ParticleEffect;
    public AudioClip? HitSound;

    BoxCollider? _box;
    Face _face;

    /// <summary>The unit direction from this wall into the pitch.</summary>
    public Vector3 Inward => _face.Inward;

    // A wall's inner face, measured once it stands under its pitch.
    struct Face
    {
        public Vector3 Centre, Inward, Lateral;
        public float HalfDepth, HalfLateral, Height;
        // Whether the wall is on: kept beside the face for the pass, as the wall is switched.
        public bool On;

        // Whether a position has reached into or past the inner face; how far inside the face it stands.
        public readonly bool Crossed(Vector3 p, out float inside)
        {
            var offset = p - Centre;
            // Deep inside first: that is where a player nearly always is, and it takes one product to know.
            inside = Vector3.Dot(offset, Inward) - HalfDepth;
            return !(inside >= HoldInside || MathF.Abs(Vector3.Dot(offset, Lateral)) > HalfLateral || offset.Y > Height / 2);
        }
    }

    // The walls of one pitch, which hold its players in one pass at the first one's turn: the pitch makes its walls one
    // after another, so their late hooks came in a row. A wall moves only the player it holds, so taking each player
    // through the walls in their order is what the walls did one by one. The others sleep; one that is switched off
    // wakes them, so that the first still on leads. The pass reads the faces here, side by side, not the walls.
    sealed class Walls(K_GameManager.GameInstance match)
    {
        public readonly K_GameManager.GameInstance Match = match;
        public K_PlayerBlocker[] Members = [];
        public Face[] Faces = [];

        // Kept in the pitch's order of walls, which is their hooks' order, whatever order they start in (a wall
        // switched off at first starts after the others).
        public void Add(K_PlayerBlocker wall, Transform pitch)
        {
            int at = 0;
            for (int i = 0; i < pitch.ChildCount && at < Members.Length; i++)
            {
                var child = pitch.GetChild(i);
                if (child == wall.Transform) break;
                if (child == Members[at].Transform) at++;
            }
            Members = [.. Members.AsSpan(0, at), wall, .. Members.AsSpan(at)];
            Faces = [.. Faces.AsSpan(0, at), wall._face, .. Faces.AsSpan(at)];
            for (int i = 0; i < Members.Length; i++) Members[i]._place = i;
            wall._walls = this;
        }

        /// <summary>The first wall that is on, by its place here; -1 when none is.</summary>
        public int Lead
        {
            get
            {
                var faces = Faces;
                for (int i = 0; i < faces.Length; i++) if (faces[i].On) return i;
                return -1;
            }
        }
    }

    Walls? _walls;
    int _place;

    // Measured once the wall stands under its pitch.
    protected override void OnStart()
    {
        _link.Take(this);
        _box = GetComponent<BoxCollider>();
        MeasureFaces();
        JoinWalls();
    }

    // A wall joins the walls of its pitch and match that started before it, or is the first of them.
    void JoinWalls()
    {
        if (_box is null || _link.Match is not { } match || Transform.Parent is not { } pitch) return;
        _face.On = IsActiveAndEnabled;
        for (int i = 0; i < pitch.ChildCount; i++)
        {
            if (pitch.GetChild(i).SceneObject.GetComponent<K_PlayerBlocker>() is not { _walls: { } walls } first || walls.Match != match) continue;
            walls.Add(this, pitch);
            return;
        }
        new Walls(match).Add(this, pitch);
    }

    protected override void OnEnabled()
    {
        if (_walls is not null) _walls.Faces[_place].On = true;
    }

    protected override void OnDisabled()
    {
        if (_walls is null) return;
        _walls.Faces[_place].On = false;
        foreach (var w in _walls.Members) w.Wake();
    }

    // The wall's horizontal axis that points most towards the middle of its pitch is its inward side.
    void MeasureFaces()
    {
        if (_box is null) return;
        var centre = _face.Centre = BoxCentre();
        var root = Transform.Root;
        var toMiddle = root != Transform ? root.Position - centre : -centre;
        toMiddle.Y = 0;
        var right = Transform.Right;
        var forward = Transform.Forward;
        var size = _box.Size;
        bool alongX = MathF.Abs(Vector3.Dot(toMiddle, right)) >= MathF.Abs(Vector3.Dot(toMiddle, forward));
        var axis = alongX ? right : forward;
        _face.Inward = Vector3.Dot(toMiddle, axis) >= 0 ? axis : -axis;
        _face.Lateral = alongX ? forward : right;
        _face.HalfDepth = (alongX ? size.X : size.Z) / 2;
        _face.HalfLateral = (alongX ? size.Z : size.X) / 2;
        _face.Height = size.Y;
    }

    Vector3 BoxCentre() => Transform.TransformPoint(_box!.Center);

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        Log.Info($"Something collided: {other.Name}");
        if (!other.CompareTag("Player") || other.GetComponentInParent<K_PlayerController>() is not { } player) return;
        var p = player.Transform.Position;
        var at = new Vector3(p.X, Transform.Position.Y, p.Z);
        bool presenting = _link.IsPresenting;
        if (presenting && Prefs.GetFloat(PrefKeys.SoundsEnabled, 0) > 0) _link.Game.PlaySound(HitSound, at, 1);
        player.Knockback(Transform.Position);
        // The sparks only show: where nothing presents they are not made.
        if (presenting && World.Presents && ParticleEffect is not null) Destroy(Instantiate(ParticleEffect, at, Quaternion.Identity), ParticleLinger);
    }

    // After the frame's moves: a player the device moves is put back inside the face it has crossed.
    protected override void OnLateFrame()
    {
        if (_walls is not { } walls)
        {
            if (_box is null || _link.Match is null) return;
            foreach (var player in _link.Match.Players) HoldAlone(player);
            return;
        }
        if (walls.Lead != _place) { Sleep(); return; }
        var faces = walls.Faces;
        foreach (var player in walls.Match.Players)
        {
            if (!player.Exists()) continue;
            // Where the player stands is asked first: only one at a face is asked whether this peer moves it,
            // which online is a walk through its entity.
            var t = player.Body;
            var p = t.Position;
            bool? owner = null;
            for (int i = 0; i < faces.Length; i++)
            {
                ref readonly var face = ref faces[i];
                if (!face.On || !face.Crossed(p, out float inside) || !(owner ??= player.IsOwner)) continue;
                t.Position = p + face.Inward * (HoldInside - inside);
                p = t.Position;
            }
        }
    }

    void HoldAlone(K_PlayerController? player)
    {
        if (!player.Exists()) return;
        var t = player.Body;
        var p = t.Position;
        if (_face.Crossed(p, out float inside) && player.IsOwner) t.Position = p + _face.Inward * (HoldInside - inside);
    }
}
