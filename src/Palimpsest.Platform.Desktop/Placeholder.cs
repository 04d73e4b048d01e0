namespace Palimpsest.Platform.Desktop; internal static class Placeholder { }
