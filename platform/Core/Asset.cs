namespace Trellan.Platform;

/// <summary>Marks shared content (meshes, materials, clips, fonts): instantiation shares it instead of copying it.</summary>
public interface IAsset { }

/// <summary>Marks a value type that is live runtime state (a running tween, a sequence handle): a copy starts without it.</summary>
[AttributeUsage(AttributeTargets.Struct | AttributeTargets.Class)]
public sealed class RuntimeStateAttribute : Attribute { }
