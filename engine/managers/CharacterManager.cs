using Trellan.Platform;
using TrellanEngine.Scripts.Characters;
using TrellanEngine.Scripts.Tools;

namespace TrellanEngine.Scripts.Managers;

/// <summary>The characters of the game and which one is selected; the selection is kept in the preferences.</summary>
public class CharacterManager : PersistentSingleton<CharacterManager>
{
    public static readonly string PpkCharacter = "CURRENT_CHARACTER";

    /// <summary>Set in the scene; element 0 is the default character.</summary>
    public Character[] Characters = Array.Empty<Character>();

    /// <summary>The stored name, or the default character's when none is stored (empty when there are no characters).</summary>
    public string CurrentCharacterName
    {
        get
        {
            var prefs = World.Services.Prefs;
            if (prefs.HasKey(PpkCharacter)) return prefs.GetString(PpkCharacter);
            return Characters.Length > 0 && Characters[0] != null ? Characters[0].CharacterName ?? "" : "";
        }
        set
        {
            var prefs = World.Services.Prefs;
            prefs.SetString(PpkCharacter, value ?? "");
            prefs.Save();
        }
    }

    /// <summary>The first character whose name equals <see cref="CurrentCharacterName"/> exactly; null when none does.</summary>
    public Character? CurrentCharacter
    {
        get
        {
            var name = CurrentCharacterName;
            foreach (var c in Characters)
                if (c != null && c.CharacterName == name) return c;
            return null;
        }
    }
}
