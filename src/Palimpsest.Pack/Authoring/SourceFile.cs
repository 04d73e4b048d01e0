namespace Palimpsest.Pack.Authoring;

/// <summary>A file of the author's folder that passed its checks: where it is, its content hash and length, and the extension
/// its content calls for (".jpg", ".png" or ".glb").</summary>
public sealed record SourceFile(string FullPath, string Hash, long Length, string Extension);
