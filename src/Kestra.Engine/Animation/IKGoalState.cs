using System.Numerics;

namespace Kestra.Engine;

/// <summary>Where a limb was last asked to reach, and how strongly (weights 0..1).</summary>
public readonly record struct IKGoalState(Vector3 Position, float PositionWeight, Quaternion Rotation, float RotationWeight);
