using System.Numerics;

namespace Kestra.Engine;

/// <summary>Two colliders in touch during a step, with the bodies that carried them; the normal points at <see cref="A"/>.</summary>
internal record struct ContactPair(Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
