using Palimpsest.Pack.Authoring;

namespace Palimpsest.Fuzz.Targets;

/// <summary>The input as a source folder's "tour.json": read against its schema, then checked as the builder checks a tour.
/// Beside it the folder holds a 2:1 panorama "pano.jpg", a picture "card.png" and a model "model.glb" for the checks to read.</summary>
internal static class TourTarget
{
    private static readonly (string Name, byte[] Bytes)[] Companions =
        [("pano.jpg", Resource("baseline.jpg")), ("card.png", Resource("rgb.png")), ("model.glb", Resource("triangle.glb"))];

    public static void Run(byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Scratch.File("tour", TourFile.Name, bytes))!;
        foreach (var (name, content) in Companions) File.WriteAllBytes(Path.Combine(folder, name), content);
        var (tour, _) = TourFile.Read(folder);
        if (tour is not null) _ = TourChecks.Run(folder, tour);
    }

    private static byte[] Resource(string name)
    {
        using var stream = typeof(TourTarget).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("no resource " + name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
