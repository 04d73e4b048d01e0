using System.Numerics;

namespace Palimpsest.Platform.Devices;

/// <summary>One image target found in a camera frame: the name of the scene object that stands for it, its four corners in the
/// picture and its pose seen from the camera.</summary>
/// <param name="Name">The name of the scene object the target stands for.</param>
/// <param name="Corners">Pixel positions in the frame (origin top-left, y down) of the target's top-left, top-right,
/// bottom-right and bottom-left corners.</param>
/// <param name="Position">The target's centre in camera space: left-handed, x right, y up, z forward along the line of sight,
/// in metres (the target's printed width gives the scale).</param>
/// <param name="Rotation">The target's orientation in camera space: its local x runs along the picture's top edge to the right,
/// its local y up the picture, and its local −z points out of the printed face towards the viewer.</param>
public sealed record TrackedTarget(string Name, IReadOnlyList<Vector2> Corners, Vector3 Position, Quaternion Rotation);
