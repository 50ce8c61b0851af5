/*
 * Serialize and Deserialize each make a BinaryFormatter with the nested Binder, which works in
 * both directions: BindToName picks the library and type names that go into the stream, and
 * BindToType turns names from a stream back into the types used here. A name written for one of
 * the game's types must stay among those BindToType accepts, or a round trip throws.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050 // the standard formatter is used here only to check our files against it
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Testing;

/// <summary>The standard .NET binary formatter (tests and the save benchmark compare our codec with it), bound to the game's two save classes under the library name "Assembly-CSharp".</summary>
internal static class SaveStandardFormatter
{
    private const string GameLibrary = "Assembly-CSharp, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public static byte[] Serialize(GameData data)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new Binder() }.Serialize(stream, data);
        return stream.ToArray();
    }

    public static GameData Deserialize(byte[] bytes) =>
        (GameData)new BinaryFormatter { Binder = new Binder() }.Deserialize(new MemoryStream(bytes));

    private sealed class Binder : SerializationBinder
    {
        /// <summary>
        /// Matching goes by type name alone; the assembly name only appears in the exception. The
        /// two list cases compare just the start, up to the comma after the element's name, because
        /// the element's library, version and key follow it. A name outside the list throws instead
        /// of being looked up by the formatter.
        /// </summary>
        public override Type BindToType(string assemblyName, string typeName) => typeName switch
        {
            "TrellanEngine.Scripts.Managers.GameData" => typeof(GameData),
            "GridData" => typeof(GridData),
            "GridData[]" => typeof(GridData[]),
            _ when typeName.StartsWith("System.Collections.Generic.List`1[[GridData,", StringComparison.Ordinal) => typeof(List<GridData>),
            _ when typeName.StartsWith("System.Collections.Generic.List`1[[System.String,", StringComparison.Ordinal) => typeof(List<string>),
            "System.String[]" => typeof(string[]),
            _ => throw new SerializationException($"unexpected type {typeName} in {assemblyName}"),
        };

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType == typeof(GameData) || serializedType == typeof(GridData) || serializedType == typeof(GridData[]))
            {
                assemblyName = GameLibrary;
                typeName = serializedType.FullName;
            }
            else if (serializedType == typeof(List<GridData>))
            {
                assemblyName = CoreLibrary;
                typeName = $"System.Collections.Generic.List`1[[GridData, {GameLibrary}]]";
            }
            else
            {
                // Null for both leaves the naming to the formatter's default, as happens for
                // List<string> and string[].
                assemblyName = null;
                typeName = null;
            }
        }
    }
}
