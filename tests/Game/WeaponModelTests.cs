/*
 * Checks which upgrade piece each part of a built sword shows, from the saved grid records to the
 * full-upgrade look. The constructor loads a DataManager and a sword with parts A, B and C into a
 * headless scene. Tests save a record, call ResetColors so that the weapon takes it up, and step
 * frames until the scale change is over.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;

namespace Trellan.Tests.Game;

[Collection("Scene")]
public sealed class WeaponModelTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test, so records saved by one test are not there for the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("trellan-weapon-").FullName;
    private readonly Scene _scene;
    private readonly DataManager _data;
    private readonly Weapon _weapon;

    public WeaponModelTests()
    {
        _scene = new Scene(PlatformServices.Headless(_dir));
        var managers = new SceneObject("Managers");
        _data = managers.AddComponent<DataManager>();
        var sword = LoadoutTuning.Swords[0];
        var ids = new[] { "A", "B", "C" };
        _weapon = SwordBuilder.Build("Sword", sword, ids, new Material("Steel", Color.White), carried: true);
        _scene.Load(managers, _weapon.SceneObject);
    }

    public void Dispose()
    {
        // The scene goes first, so nothing in it is still running when its folder is deleted.
        _scene.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _scene.Step(1f / 60f);
    }

    private Weapon.WeaponPart Part(int i) => _weapon.WeaponParts[i];

    [Fact]
    public void Each_part_shows_piece_0_without_a_record_and_piece_k_plus_1_for_upgrade_index_k()
    {
        Frames(20);
        Assert.All(_weapon.WeaponParts, p => Assert.Same(p.Upgrades[0], p.CurrentUpgrade));

        // The last argument is the upgrade index. Index 1 selects Upgrades[2], because piece 0 is
        // the look without a record.
        _data.SaveGridPart("B", 2, 1);
        _weapon.ResetColors();
        Frames(30);
        var piece = Part(1).Upgrades[2]!;
        Assert.Same(piece, Part(1).CurrentUpgrade);
        Assert.Equal(Part(1).UpgradeScales[piece], piece.Transform.LocalScale);
        // The replaced piece is shrunk to nothing, so a scale of zero counts as hidden even if the
        // object is active.
        Assert.Equal(Vector3.Zero, Part(1).Upgrades[0]!.Transform.LocalScale);
    }

    [Fact]
    public void A_change_interrupted_by_another_leaves_only_the_last_piece_visible()
    {
        Frames(20);
        _data.SaveGridPart("A", 1, 0);
        _weapon.ResetColors();
        // Three frames are only 0.05 s, so the second change arrives while the first is under way.
        // Piece 1 must not be left half grown.
        Frames(3);
        _data.SaveGridPart("A", 3, 2);
        _weapon.ResetColors();
        Frames(40);
        var visible = Part(0).Upgrades.Where(p => p != null && p.ActiveSelf && p.Transform.LocalScale != Vector3.Zero).ToList();
        Assert.Equal(new[] { Part(0).Upgrades[3] }, visible);
    }

    [Fact]
    public void The_full_upgrade_look_shows_every_last_piece_and_a_reset_brings_back_the_saved_pieces()
    {
        Frames(20);
        var blade = _weapon._swordMesh!.Transform;
        var bladeAt = blade.LocalPosition;
        _weapon.EnableMaxLevel();
        // No frame is stepped first: the full look applies at once, without the gradual change.
        foreach (var p in _weapon.WeaponParts)
            Assert.Equal(new[] { p.Upgrades[^1] }, p.Upgrades.Where(u => u != null && u.ActiveSelf));
        Assert.Equal(bladeAt + new Vector3(0f, 0f, -1f), blade.LocalPosition);

        _weapon.Reset();
        Frames(30);
        // The shift of -1 along z has to be undone exactly, or repeated previews would move the
        // blade further each time. With no records saved, the parts return to piece 0.
        Assert.Equal(bladeAt, blade.LocalPosition);
        foreach (var p in _weapon.WeaponParts)
            Assert.Equal(new[] { p.Upgrades[0] }, p.Upgrades.Where(u => u != null && u.ActiveSelf));
    }
}
