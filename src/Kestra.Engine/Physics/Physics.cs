/*
 * Forwards each call to the physics of whichever world is current at that moment and keeps no
 * state of its own, so the same call can reach different worlds at different times.
 */
using System.Numerics;

namespace Kestra.Engine;

/// <summary>The current world's physics, the way game code reaches it.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up afresh on each use, never cached; with no current world, every member except the
    /// constant throws InvalidOperationException.
    /// </summary>
    static PhysicsWorld P => (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Physics;

    /// <summary>
    /// Has to be a compile-time constant to serve as a default argument below.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>
    /// Vector3 is a struct, so change one component by copying, editing and assigning the whole
    /// vector back.
    /// </summary>
    public static Vector3 Gravity { get => P.Gravity; set => P.Gravity = value; }

    /// <summary>
    /// The defaults here are passed on explicitly, so they override any that PhysicsWorld declares.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true) => P.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true) => P.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers);

    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true) => P.RaycastAll(origin, direction, results, maxDistance, layerMask, hitTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true) =>
        P.OverlapSphere(center, radius, layerMask, hitTriggers);

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = true) =>
        P.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => P.IgnoreCollision(a, b, ignore);

    /// <summary>
    /// The flag's sense is opposite to IgnoreCollision's: true here asks for collisions, true there
    /// asks to ignore them.
    /// </summary>
    public static void SetLayersCollide(int layerA, int layerB, bool collide) => P.SetLayersCollide(layerA, layerB, collide);
}
