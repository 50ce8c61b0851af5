// Writes the save the finish screenshots start from: the first sword's three slots at their highest chest (damage
// 40, enough for every tank), 300 coins and an income of 1.5 so the win screen's count-up has something to count.
//   dotnet run docs/screenshots/scripts/finish-save.cs /tmp/trellan-finish
#:project ../../../game/Game.csproj
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Managers.Helpers;

var dir = args.Length > 0 ? args[0] : "/tmp/trellan-finish";
var data = new GameData { Coins = 300, Income = 1.5f, GridData = new List<GridData>() };
for (int i = 0; i < 3; i++) data.GridData.Add(new GridData("Slot_0_" + i, 3, 2));
SaveLoadManager.WriteFile(SaveLoadManager.FilePath(dir, "Trellan.dat"), data);
