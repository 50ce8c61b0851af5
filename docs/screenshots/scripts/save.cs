// Writes the save a screenshot script starts from:
//   dotnet run docs/screenshots/scripts/save.cs DATA_DIR [level=N] [coins=N] [income=F] [weapon=N] [CELL=CHEST_LEVEL ...]
// for example `Slot_0_0=3` puts a level-3 chest into the first sword's first slot.
#:project ../../../game/Game.csproj
using System.Globalization;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: save.cs DATA_DIR [level=N] [coins=N] [income=F] [weapon=N] [CELL=CHEST_LEVEL ...]");
    return 2;
}
var data = new GameData { GridData = new List<GridData>() };
foreach (var arg in args[1..])
{
    var (key, value) = arg.Split('=', 2) is [var k, var v] ? (k, v) : throw new ArgumentException("not KEY=VALUE: " + arg);
    switch (key)
    {
        case "level": data.Level = int.Parse(value, CultureInfo.InvariantCulture); break;
        case "coins": data.Coins = int.Parse(value, CultureInfo.InvariantCulture); break;
        case "income": data.Income = float.Parse(value, CultureInfo.InvariantCulture); break;
        case "weapon": data.WeaponIndex = int.Parse(value, CultureInfo.InvariantCulture); break;
        default:
            int chest = int.Parse(value, CultureInfo.InvariantCulture);
            data.GridData.Add(new GridData(key, chest, chest - 1));
            break;
    }
}
Directory.CreateDirectory(args[0]);
SaveLoadManager.WriteFile(SaveLoadManager.FilePath(args[0], "Trellan.dat"), data);
return 0;
