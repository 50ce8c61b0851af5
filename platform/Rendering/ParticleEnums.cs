namespace Trellan.Platform;

/// <summary>Where particles start and which way they fly: all around, up the object's up axis, or a cone along its forward axis.</summary>
public enum EmitShape { Sphere, Hemisphere, Cone }

/// <summary>How a particle is drawn: a camera-facing square, a small cube, or <see cref="ParticleEffect.ParticleMesh"/>.</summary>
public enum ParticleShape { Quad, Cube, Mesh }
