using System.Numerics;

namespace Kestra.Engine;

/// <summary>One finger on the screen this frame. Positions are screen pixels, origin bottom left, y up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta);
