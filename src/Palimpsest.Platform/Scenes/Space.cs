namespace Palimpsest.Platform.Scenes;

/// <summary>The frame a rotation or translation is expressed in.</summary>
public enum Space { Self, World }
