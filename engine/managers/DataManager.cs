using TrellanEngine.Scripts.Tools;

namespace TrellanEngine.Scripts.Managers;

// Interim shell until the save-file work lands.
public class DataManager : PersistentSingleton<DataManager>
{
    public int Level;
    public void SaveData() { }
    public void LoadData() { }
}
