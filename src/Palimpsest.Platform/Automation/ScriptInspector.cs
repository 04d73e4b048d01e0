using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Automation;

/// <summary>What scripts read of objects: label text, place on screen, and the whole tree as JSON.</summary>
public static class ScriptInspector
{
    /// <summary>Facts a subsystem adds about an object: its label text, screen rectangle (pixels, y up), alpha, the colour a label is drawn in, texture size.</summary>
    public interface IDescriber
    {
        string? TextOf(SceneObject obj) => null;
        Rect? ScreenRectOf(SceneObject obj) => null;
        float? AlphaOf(SceneObject obj) => null;
        Color? TextColorOf(SceneObject obj) => null;
        (int Width, int Height)? TextureSizeOf(SceneObject obj) => null;
    }

    private static readonly List<IDescriber> Describers = [new PlatformDescriber()];

    public static void AddDescriber(IDescriber describer)
    {
        lock (Describers)
            if (!Describers.Any(d => d.GetType() == describer.GetType())) Describers.Add(describer);
    }

    private static T? First<T>(Func<IDescriber, T?> read) where T : struct
    {
        lock (Describers)
            foreach (var d in Describers)
                if (read(d) is { } value) return value;
        return null;
    }

    private static string? FirstText(SceneObject obj)
    {
        lock (Describers)
            foreach (var d in Describers)
                if (d.TextOf(obj) is { } text) return text;
        return null;
    }

    /// <summary>The label text of the object, or of the first label below it.</summary>
    public static string? TextOf(SceneObject obj)
    {
        if (FirstText(obj) is { } own) return own;
        foreach (var child in obj.Transform.Children)
            if (TextOf(child.SceneObject) is { } text) return text;
        return null;
    }

    public static Rect? ScreenRectOf(SceneObject obj) => First(d => d.ScreenRectOf(obj));

    public static Vector2? ScreenCenter(SceneObject obj)
    {
        if (ScreenRectOf(obj) is { } rect) return rect.Center;
        var camera = Camera.Main;
        if (camera is null) return null;
        var p = camera.WorldToScreenPoint(obj.Transform.Position);
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>Writes the active scene and the kept objects as JSON.</summary>
    public static void Dump(Engine engine, string path)
    {
        var root = JsonNode.Object();
        root["scene"] = engine.Scenes.ActiveSceneName;
        root["frame"] = engine.Time.FrameCount;
        var objects = JsonNode.Array();
        foreach (var obj in engine.Scenes.ActiveScene.Roots.Concat(engine.Scenes.KeptObjects.Roots)) Describe(obj, objects);
        root["objects"] = objects;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllText(path, root.ToPrettyJson());
    }

    private static void Describe(SceneObject obj, JsonNode into)
    {
        var t = obj.Transform;
        var node = JsonNode.Object();
        node["path"] = t.Path;
        node["activeSelf"] = obj.ActiveSelf;
        node["activeInHierarchy"] = obj.ActiveInHierarchy;
        var components = JsonNode.Array();
        foreach (var c in obj.Components) components.Add(c.GetType().Name);
        node["components"] = components;
        node["position"] = Vector(t.Position);
        node["eulerAngles"] = Vector(t.EulerAngles);
        node["localScale"] = Vector(t.LocalScale);
        if (FirstText(obj) is { } text) node["text"] = text;
        if (ScreenRectOf(obj) is { } rect)
        {
            var r = JsonNode.Object();
            r["x"] = Number(rect.X); r["y"] = Number(rect.Y); r["width"] = Number(rect.Width); r["height"] = Number(rect.Height);
            node["screenRect"] = r;
        }
        if (First(d => d.AlphaOf(obj)) is { } alpha) node["alpha"] = Number(alpha);
        if (First(d => d.TextColorOf(obj)) is { } ink)
        {
            var c = JsonNode.Array();
            foreach (var channel in (ReadOnlySpan<float>)[ink.R, ink.G, ink.B, ink.A]) c.Add(Number(MathF.Round(channel, 4)));
            node["textColor"] = c;
        }
        if (First(d => d.TextureSizeOf(obj)) is { } size)
        {
            var s = JsonNode.Array();
            s.Add(size.Width);
            s.Add(size.Height);
            node["textureSize"] = s;
        }
        into.Add(node);
        foreach (var child in t.Children) Describe(child.SceneObject, into);
    }

    private static JsonNode Vector(Vector3 v)
    {
        var a = JsonNode.Array();
        a.Add(Number(MathF.Round(v.X, 4)));
        a.Add(Number(MathF.Round(v.Y, 4)));
        a.Add(Number(MathF.Round(v.Z, 4)));
        return a;
    }

    /// <summary>JSON has no NaN or infinity: an object placed by a broken computation is written with null there.</summary>
    private static JsonNode Number(float value) => float.IsFinite(value) ? JsonNode.FromNumber(value) : JsonNode.Null;
}
