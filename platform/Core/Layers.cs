namespace Trellan.Platform;

/// <summary>
/// The physics layers of the current scene by name. Every scene starts from the same fixed table ("Default" 0,
/// "Ignore Raycast" 2, "UI" 5) and defines its own layers while it is built, so a layer's index depends only on
/// that scene's build, never on what another scene (or test) defined earlier in the process.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    private static readonly string?[] Names = new string?[Count];

    static Layers() => Reset();

    /// <summary>Back to the fixed table: a new scene starts here.</summary>
    internal static void Reset()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Names[2] = "Ignore Raycast";
        Names[5] = "UI";
    }

    /// <summary>Gives <paramref name="name"/> a layer index in the current scene (the first free one) unless it has one; returns the index.</summary>
    public static int Define(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 0; i < Count; i++)
        {
            if (Names[i] == null) { Names[i] = name; return i; }
        }
        throw new InvalidOperationException("All 32 layers are in use; cannot define " + name);
    }

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer index, or "" when it is unnamed or out of range.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] ?? "" : "";
}

/// <summary>A set of layers.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0) v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static LayerMask Of(int layer) => layer is >= 0 and < Layers.Count ? new LayerMask(1 << layer) : Nothing;
    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;
    public static implicit operator int(LayerMask m) => m.Value;
}
