namespace Palimpsest.Pack.Authoring;

/// <summary>Where a built pack keeps each entry's files. Every file lies under a folder "r" + the entry's "changed", so the
/// bytes under one path never change and a raised revision always gets new paths.</summary>
public static class PackLayout
{
    public const string ManifestFile = Palimpsest.Tour.Paths.PackFolder.ManifestFile;

    public static string Panorama(string group, int sphere, int revision, string extension) =>
        $"spheres/{group}/{sphere}/r{revision}/panorama{extension}";

    public static string Tiles(string group, int sphere, int revision) => $"spheres/{group}/{sphere}/tiles/r{revision}/tiles.zip";

    public static string Preview(string group, int sphere, int revision) => $"spheres/{group}/{sphere}/tiles/r{revision}/preview.jpg";

    public static string SphereMarkerPicture(string group, int sphere, int marker, int revision, int picture, string extension) =>
        $"spheres/{group}/{sphere}/markers/{marker}/r{revision}/{picture}{extension}";

    public static string Card(int visit, int revision, string extension) => $"visits/{visit}/r{revision}/card{extension}";

    public static string Model(int visit, int revision) => $"visits/{visit}/r{revision}/model.glb";

    public static string VisitMarkerPicture(int visit, int marker, int revision, int picture, string extension) =>
        $"visits/{visit}/markers/{marker}/r{revision}/{picture}{extension}";
}
