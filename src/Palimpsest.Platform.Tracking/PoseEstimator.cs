using System.Numerics;
using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Turns a target's four corners in the frame into its pose in camera space, from the camera's intrinsics (a pinhole
/// with square pixels and the principal point at the centre, its focal length taken from the vertical field of view).</summary>
/// <remarks>The solver works in a right-handed camera frame with y down; camera space here has y up, so both the camera's and
/// the target's y axes are flipped on the way out.</remarks>
public static class PoseEstimator
{
    /// <summary>The focal length in pixels of a camera <paramref name="height"/> pixels high with that vertical field of view.</summary>
    public static double FocalLength(int height, float verticalFieldOfView) =>
        height / 2.0 / Math.Tan(verticalFieldOfView * Math.PI / 360);

    /// <param name="corners">Top-left, top-right, bottom-right, bottom-left, in pixels with y down.</param>
    /// <param name="width">The target's printed width in metres.</param>
    /// <param name="height">The target's printed height in metres.</param>
    public static (Vector3 Position, Quaternion Rotation) Solve(IReadOnlyList<Point2f> corners, float width, float height,
        int frameWidth, int frameHeight, float verticalFieldOfView)
    {
        var (w, h) = (width / 2, height / 2);
        // Target frame for the solver: x right along the top edge, y down the picture, z into the printed face.
        Point3f[] model = [new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0)];
        var f = FocalLength(frameHeight, verticalFieldOfView);
        var camera = new double[,] { { f, 0, frameWidth / 2.0 }, { 0, f, frameHeight / 2.0 }, { 0, 0, 1 } };
        var rvec = new double[3];
        var tvec = new double[3];
        Cv2.SolvePnP(model, corners, camera, null, ref rvec, ref tvec, false, SolvePnPMethod.IPPE);
        Cv2.Rodrigues(rvec, out var r, out _);
        // With S = diag(1, -1, 1) taking y down to y up on both sides, the rotation in camera space is S·R·S.
        var rotation = new Matrix4x4(
            (float)r[0, 0], (float)-r[1, 0], (float)r[2, 0], 0,
            (float)-r[0, 1], (float)r[1, 1], (float)-r[2, 1], 0,
            (float)r[0, 2], (float)-r[1, 2], (float)r[2, 2], 0,
            0, 0, 0, 1);
        // Matrix4x4 takes row vectors, so its rows above are the images of the target's axes: the columns of S·R·S.
        return (new Vector3((float)tvec[0], (float)-tvec[1], (float)tvec[2]), Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rotation)));
    }
}
