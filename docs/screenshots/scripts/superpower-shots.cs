// Takes the super-power screenshots: a run on level 1 whose meter is filled at once; when the button is pressed four
// enemies stand ahead (named TargetA to TargetD so the script can draw across them); then the drawing and the strike.
// It is the `# host:` of superpower.txt and superpower-tutorial.txt: `dotnet run superpower-shots.cs -- DATA_DIR SCRIPT
// [tutorial]` (docs/screenshots/shoot.sh runs it so). With "tutorial" the tutorial has not been seen yet.
#:project ../../../desktop/Desktop.csproj
#:property PublishAot=false
using System.Numerics;
using Trellan.Desktop;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

var dataDir = args.Length > 0 ? args[0] : "/tmp/trellan-superpower";
var scriptPath = args.Length > 1 ? args[1] : "docs/screenshots/scripts/superpower.txt";
bool tutorial = args.Length > 2 && args[2] == "tutorial";
var host = new DesktopHost(new DesktopOptions { FixedStep = true, DataDir = dataDir, Antialias = true });
var script = new ScriptPlayer(InputScript.Parse(File.ReadAllText(scriptPath)), GameScriptHooks.Create(host.RequestScreenshot));
return host.Run(services =>
{
    var scene = TrellanScene.Build(services, 3);
    services.Prefs.SetInt(SuperPower.PpkTutorial, tutorial ? 0 : 1);
    // The level's own obstacles would stop the runner before the show.
    LevelManager.Instance.Obstacles.Clear();
    var director = new SceneObject("Showcase");
    director.AddComponent<Showcase>();
    scene.Add(director);
    return scene;
}, script);

internal sealed class Showcase : Component
{
    private static readonly (string Name, float X, float Ahead)[] Targets =
    {
        ("TargetA", 1.3f, 13f), ("TargetB", -1.3f, 16f), ("TargetC", 0f, 20f), ("TargetD", 1.3f, 24f),
    };

    private bool _filled, _placed;

    protected override void Update()
    {
        if (!GameManager.Instance.IsGameInProgress()) return;
        var runner = GameManager.Instance.Player!.CharacterController!.Transform;
        var power = GameManager.Instance.SuperPower!;
        if (!_filled && runner.Position.Z > 4f)
        {
            _filled = true;
            for (int i = 0; i < 20; i++) power.Increase();
        }
        // The targets appear as the world slows down, so the runner cannot reach them first.
        if (_placed || !power.SuperPowerActivated) return;
        _placed = true;
        var levels = LevelManager.Instance;
        foreach (var (name, x, ahead) in Targets)
        {
            var o = levels.GetOrAddPool(levels.Enemy!).Get(new Vector3(x, 0.778f, runner.Position.Z + ahead), Quaternion.Identity);
            o.Name = name;
            o.GetComponent<Enemy>()!.SetEnemyType(EnemyType.Stand);
        }
    }
}
