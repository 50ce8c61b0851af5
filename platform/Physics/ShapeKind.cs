namespace Trellan.Platform;

/// <summary>The primitive a collider is tested as: convex meshes are tested as the box around their points.</summary>
internal enum ShapeKind : byte { None, Box, Sphere, Capsule }
