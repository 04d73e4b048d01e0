using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Physics;

/// <summary>Marks an object whose child colliders act as one body: raycasts report this object for hits on any of them.</summary>
public sealed class Rigidbody : Component
{
}
