/*
 * Turns pointer and axis input into a free camera pose on a dedicated server; elsewhere it
 * switches itself off at start. Each frame adds the pointer's movement to two stored angles,
 * rebuilds the rotation from them, then moves along the axes that rotation gives.
 */
using Kestra.Game.Managers;

namespace Kestra.Game.Cameras;

/// <summary>A free-fly camera for the match server's own screen: pointer to look, axes to move, Q and E to climb.</summary>
public sealed class K_FlyThrough : Component
{
    public float cameraSensitivity = 90;
    public float climbSpeed = 4;
    public float normalMoveSpeed = 10;
    public float slowMoveFactor = 0.25f;
    public float fastMoveFactor = 3;
    public float rotationX, rotationY;
    public bool PointerLocked { get; private set; }

    protected override void OnStart()
    {
        if (!K_NetworkManager.IsDedicatedServer) Enabled = false;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        rotationX += Input.Axis("Mouse X") * cameraSensitivity * dt;
        // Held to straight up or straight down, so the view can't tip over backwards.
        rotationY = Math.Clamp(rotationY + Input.Axis("Mouse Y") * cameraSensitivity * dt, -90, 90);
        var t = Transform;
        // Tilt is applied first and the turn about the vertical second, which keeps the horizon
        // level.
        t.LocalRotation = Quaternion.Concatenate(Rotations.AngleAxis(rotationY, Vectors.Left), Rotations.AngleAxis(rotationX, Vectors.Up));

        float speed = normalMoveSpeed;
        // Shift wins when Control is held too: 10 becomes 30, against 2.5 for Control alone.
        // Climbing ignores both.
        if (Input.IsHeld(Key.LeftShift) || Input.IsHeld(Key.RightShift)) speed *= fastMoveFactor;
        else if (Input.IsHeld(Key.LeftControl) || Input.IsHeld(Key.RightControl)) speed *= slowMoveFactor;
        t.Position += (t.Forward * Input.Axis("Vertical") + t.Right * Input.Axis("Horizontal")) * speed * dt;
        if (Input.IsHeld(Key.Q)) t.Position += t.Up * climbSpeed * dt;
        if (Input.IsHeld(Key.E)) t.Position -= t.Up * climbSpeed * dt;
        if (Input.WasPressed(Key.End)) PointerLocked = !PointerLocked;
    }
}
