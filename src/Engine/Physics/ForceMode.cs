namespace Slowfire.Engine;

/// <summary>
/// How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> acts. Force and Acceleration act
/// over the next fixed step (v += F/m·dt, v += a·dt); Impulse and VelocityChange change the velocity at once
/// (v += J/m, v += Δv) and can be read back straight away.
/// </summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
