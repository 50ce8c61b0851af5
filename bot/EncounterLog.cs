using Trellan.Platform;

namespace Trellan.Bot;

/// <summary>
/// What a run showed the player on the road ahead: each enemy once, when it comes into sight, with whether its
/// number was above the sword's damage then; the obstacle kinds seen; the theme's scenery.
/// </summary>
public sealed class EncounterLog
{
    // Close enough that the enemy's number reads on screen.
    private const float Sight = 24f;
    private readonly TrackView _view = new();
    private readonly HashSet<SceneObject> _met = new();
    private readonly SortedSet<string> _kinds = new(StringComparer.Ordinal);

    public int Met { get; private set; }
    public int Stronger { get; private set; }
    public string Kinds => string.Join("|", _kinds);

    public void Reset()
    {
        _met.Clear();
        _kinds.Clear();
        Met = Stronger = 0;
    }

    public void Watch(Scene scene, float runnerZ, float damage)
    {
        // A figure that went back to its pool and comes out again further on is another enemy.
        _met.RemoveWhere(piece => !piece.ActiveInHierarchy || piece.IsDestroyed);
        _view.Look(scene, runnerZ, Sight);
        foreach (var s in _view.Sightings)
        {
            _kinds.Add(s.Kind);
            // An enemy stands alone or rides a jump plane; either way its number is the one on the piece.
            if (s.Kind is not ("Enemy" or "JumpPlane") || s.Number is not float power || s.Piece == null) continue;
            if (!_met.Add(s.Piece)) continue;
            Met++;
            if (power > damage) Stronger++;
        }
    }

    /// <summary>The name of the theme whose scenery is shown ("Meadow", "Desert", ...), or empty.</summary>
    public static string Theme(Scene scene)
    {
        const string suffix = "Scenery";
        foreach (var root in scene.Roots)
            if (root.ActiveInHierarchy && !root.IsDestroyed && root.Name.EndsWith(suffix, StringComparison.Ordinal))
                return root.Name[..^suffix.Length];
        return "";
    }
}
