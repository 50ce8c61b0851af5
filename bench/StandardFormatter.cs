/*
 * Serializes a GameData to a byte array with one shared BinaryFormatter. The formatter asks its
 * binder, Names, which assembly and type name to write, so the stream carries the names fixed here
 * instead of those of the running assemblies.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050 // the standard formatter is used here only as the yardstick for our writer
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Bench;

/// <summary>The standard .NET binary formatter, naming the game's save classes as our writer does, so both encode the same bytes.</summary>
internal static class StandardFormatter
{
    private const string GameLibrary = "Assembly-CSharp, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static readonly BinaryFormatter Formatter = new() { Binder = new Names() };

    public static byte[] Encode(GameData data)
    {
        using var stream = new MemoryStream();
        Formatter.Serialize(stream, data);
        return stream.ToArray();
    }

    private sealed class Names : SerializationBinder
    {
        public override Type BindToType(string assemblyName, string typeName) =>
            throw new NotSupportedException("the benchmark only encodes");

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType == typeof(GameData) || serializedType == typeof(GridData) || serializedType == typeof(GridData[]))
            {
                assemblyName = GameLibrary;
                typeName = serializedType.FullName;
            }
            else if (serializedType == typeof(List<GridData>))
            {
                // The name of a closed generic type embeds the assembly of its argument, so the
                // game library is spelled inside the brackets while the list itself is placed in
                // the core library.
                assemblyName = CoreLibrary;
                typeName = $"System.Collections.Generic.List`1[[GridData, {GameLibrary}]]";
            }
            else
            {
                // Null for both makes the formatter fall back to its own default names for the
                // type.
                assemblyName = null;
                typeName = null;
            }
        }
    }
}
