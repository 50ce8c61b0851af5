using System.Globalization;
using Trellan.Platform;

namespace Trellan.Bot;

/// <summary>One thing on the track ahead, as a player sees it: what it looks like, where it stands, the number it shows.</summary>
public readonly record struct Sighting(string Kind, float X, float Z, float? Number, SceneObject? Piece = null);

/// <summary>
/// Reads the track ahead of the runner from the scene the way the screen shows it: the obstacle pieces of the
/// groups in front (by their look, their lane and their label), and the road pieces with a hole.
/// </summary>
public sealed class TrackView
{
    private readonly List<Sighting> _sightings = new();
    private readonly List<(float From, float To)> _gaps = new();
    private readonly List<Text> _labels = new();

    public IReadOnlyList<Sighting> Sightings => _sightings;
    /// <summary>Stretches of z where the left and centre lanes have no road.</summary>
    public IReadOnlyList<(float From, float To)> Gaps => _gaps;

    public void Look(Scene scene, float runnerZ, float range)
    {
        _sightings.Clear();
        _gaps.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy || root.IsDestroyed) continue;
            float z = root.Transform.Position.Z;
            if (root.Name.StartsWith("RoadGap", StringComparison.Ordinal))
            {
                if (z + 12f > runnerZ && z - 12f < runnerZ + range) _gaps.Add((z - 4f, z + 4f));
                continue;
            }
            if (!root.Name.EndsWith("Root", StringComparison.Ordinal)) continue;
            if (z < runnerZ - 1f || z > runnerZ + range) continue;
            var children = root.Transform.Children;
            for (int c = 0; c < children.Count; c++)
            {
                var piece = children[c].SceneObject;
                if (!piece.ActiveInHierarchy) continue;
                var p = piece.Transform.Position;
                _sightings.Add(new Sighting(KindOf(piece.Name), p.X, p.Z, NumberOn(piece), piece));
            }
        }
    }

    private static string KindOf(string name)
    {
        int clone = name.IndexOf("(Clone)", StringComparison.Ordinal);
        return clone < 0 ? name : name[..clone];
    }

    /// <summary>The first number a label on the piece shows ("37", "+5", "-3"), or null.</summary>
    private float? NumberOn(SceneObject piece)
    {
        _labels.Clear();
        piece.GetComponentsInChildren(_labels);
        foreach (var label in _labels)
        {
            if (!label.SceneObject.ActiveInHierarchy) continue;
            var text = label.Value;
            if (string.IsNullOrEmpty(text)) continue;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return n;
        }
        return null;
    }
}
