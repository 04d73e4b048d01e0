namespace Palimpsest.Spheres;

/// <summary>The gyroscopic camera's finger rotation after one move: its pitch and yaw in degrees, and the yaw of this move
/// alone, which can also turn the device rotation.</summary>
public readonly record struct FingerStep(float Pitch, float Yaw, float YawStep);
