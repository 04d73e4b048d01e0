using System.Numerics;

namespace Palimpsest.Platform.Devices;

/// <summary>Tracked targets as a camera of the scripted backend's picture would see them: corners projected from the pose, so
/// that whatever a scene places by the pose lands on the corners too.</summary>
public static class ScriptedTargets
{
    /// <summary>A target <paramref name="width"/> by <paramref name="height"/> metres (square unless given) centred at
    /// <paramref name="position"/> in camera space, turned by <paramref name="rotation"/>, with its corners as a picture of the
    /// given size and field of view (the scripted backend's by default) would show them.</summary>
    public static TrackedTarget At(string name, Vector3 position, Quaternion rotation, float width, float? height = null,
        int pictureWidth = ScriptedArBackend.Width, int pictureHeight = ScriptedArBackend.Height,
        float fieldOfView = ScriptedArBackend.FieldOfView)
    {
        var focal = pictureHeight / 2f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        var w = width / 2f;
        var h = (height ?? width) / 2f;
        Vector2 Project(float x, float y)
        {
            var p = position + Vector3.Transform(new Vector3(x, y, 0f), rotation);
            return new Vector2(pictureWidth / 2f + focal * p.X / p.Z, pictureHeight / 2f - focal * p.Y / p.Z);
        }
        Vector2[] corners = [Project(-w, h), Project(w, h), Project(w, -h), Project(-w, -h)];
        return new TrackedTarget(name, corners, position, rotation);
    }

    /// <summary>Targets <paramref name="width"/> metres wide facing the camera squarely, side by side across the middle of the
    /// picture, far enough to all be seen.</summary>
    public static TrackedTarget[] SideBySide(float width, params string[] names)
    {
        const float spacing = 0.3f;
        var depth = MathF.Max(0.6f, names.Length * 0.36f);
        return names.Select((name, i) =>
            At(name, new Vector3((i - (names.Length - 1) / 2f) * spacing, 0f, depth), Quaternion.Identity, width)).ToArray();
    }
}
