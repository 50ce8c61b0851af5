namespace Trellan.Tests;

/// <summary>Singletons are static per type, so every test that builds a scene runs in this one serial collection.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection { }
