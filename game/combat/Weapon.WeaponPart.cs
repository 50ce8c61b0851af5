using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

public partial class Weapon
{
    /// <summary>
    /// One part of a weapon, bound to a slot cell: piece 0 shows while the cell is empty, piece k + 1 for the
    /// cell's upgrade index k. Changing piece shrinks the old one and grows the new one.
    /// </summary>
    [Serializable]
    public class WeaponPart
    {
        public string GridId = "";
        public List<SceneObject?> Upgrades = new();
        public Dictionary<SceneObject, Vector3> UpgradeScales = new();
        public SceneObject? CurrentUpgrade;

        private Tween _shrink;
        private Tween _grow;

        /// <summary>Records each piece's full scale.</summary>
        public void GetScales()
        {
            UpgradeScales = new Dictionary<SceneObject, Vector3>();
            for (int i = 0; i < Upgrades.Count; i++)
                if (Upgrades[i] is { } piece) UpgradeScales[piece] = piece.Transform.LocalScale;
        }

        /// <summary>Shows the piece the cell's saved record calls for.</summary>
        public void Reset()
        {
            var next = PieceFor(SavedRecord());
            var shown = CurrentUpgrade;
            if (next == shown) return;
            _shrink.Kill();
            _grow.Kill();
            CollapseOthers(next, shown);
            if (next == null)
            {
                if (shown != null) _shrink = shown.Transform.ScaleTo(Vector3.Zero, 0.2f);
                CurrentUpgrade = null;
                return;
            }
            next.Transform.LocalScale = Vector3.Zero;
            Activate(next);
            var full = FullScale(next);
            if (shown != null)
            {
                _shrink = shown.Transform.ScaleTo(Vector3.Zero, 0.2f).SetEase(Ease.InBack)
                    .OnComplete(() => _grow = next.Transform.ScaleTo(full, 0.2f).SetEase(Ease.OutBack));
            }
            else
            {
                _grow = next.Transform.ScaleTo(full, 0.2f).SetEase(Ease.OutBack);
            }
            CurrentUpgrade = next;
        }

        /// <summary>Deactivates every piece; nothing is shown afterwards.</summary>
        public void HideAll()
        {
            _shrink.Kill();
            _grow.Kill();
            for (int i = 0; i < Upgrades.Count; i++) Upgrades[i]?.SetActive(false);
            CurrentUpgrade = null;
        }

        /// <summary>Deactivates every piece, then activates the last one at whatever scale it has.</summary>
        public void ShowLast()
        {
            _shrink.Kill();
            _grow.Kill();
            for (int i = 0; i < Upgrades.Count; i++) Upgrades[i]?.SetActive(false);
            if (Upgrades.Count > 0) Upgrades[^1]?.SetActive(true);
        }

        private GridData? SavedRecord()
        {
            // A weapon deactivated while its scene is torn down must not bring a new data manager to life.
            if (!DataManager.HasInstance) return null;
            var data = DataManager.Instance;
            data.LoadData();
            return GridRecords.Find(data, GridId);
        }

        private SceneObject? PieceFor(GridData? record)
        {
            int index = record != null && record.Level >= 1 ? record.UpgradeIndex + 1 : 0;
            return index >= 0 && index < Upgrades.Count ? Upgrades[index] : null;
        }

        private Vector3 FullScale(SceneObject piece) =>
            UpgradeScales.TryGetValue(piece, out var scale) ? scale : Vector3.One;

        // An interrupted change can leave a third piece half grown or half shrunk: it goes to nothing at once.
        private void CollapseOthers(SceneObject? next, SceneObject? shown)
        {
            for (int i = 0; i < Upgrades.Count; i++)
            {
                var piece = Upgrades[i];
                if (piece != null && piece != next && piece != shown && piece.ActiveSelf) piece.Transform.LocalScale = Vector3.Zero;
            }
        }

        // A piece already active (shrunk to nothing earlier) gets no activation handler, so its colour is taken here.
        private static void Activate(SceneObject piece)
        {
            if (piece.ActiveSelf)
            {
                piece.GetComponent<global::WeaponPart>()?.TakeChestColor();
                return;
            }
            piece.SetActive(true);
        }
    }
}
