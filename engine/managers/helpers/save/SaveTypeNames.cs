namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>The type and library names a save file carries, as the standard .NET binary formatter writes them.</summary>
internal static class SaveTypeNames
{
    /// <summary>The library the record classes are written under; the reader accepts any.</summary>
    public const string GameLibrary = "Assembly-CSharp, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string GameData = "TrellanEngine.Scripts.Managers.GameData";
    public const string GridData = "GridData";
    public const string GridDataArray = "GridData[]";
    public const string String = "System.String";
    public const string List = "System.Collections.Generic.List`1";

    public const string ListOfString = List + "[[" + String + ", " + CoreLibrary + "]]";
    public const string ListOfGridData = List + "[[" + GridData + ", " + GameLibrary + "]]";

    // The members of a List<T> as the formatter writes them.
    public const string ListItems = "_items";
    public const string ListSize = "_size";
    public const string ListVersion = "_version";
}
