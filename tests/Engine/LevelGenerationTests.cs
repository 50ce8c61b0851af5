/*
 * Tests how LevelManager builds levels and hands out road and obstacle pieces. The constructor
 * puts LevelManager and GameManager on one root, with two spawners as children and four road
 * templates. StartLevel moves to a level and calls Reset, after which GetFromPool gives the next
 * road or obstacle, or null. Obstacles are added before StartLevel or GenerateLevelData, since
 * those calls prepare what is drawn later. Level data refers to the road templates themselves,
 * while GetFromPool returns copies, which is why its results are checked by name.
 */
using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Spawner;

namespace Trellan.Tests.Engine;

[Collection("Scene")]
public sealed class LevelGenerationTests : IDisposable
{
    private readonly Scene _scene = new(seed: 7);
    private readonly LevelManager _levels;
    private readonly GameManager _gm;
    private readonly SceneObject _finish = new("Finish");

    public LevelGenerationTests()
    {
        var root = new SceneObject("Managers");
        _levels = root.AddComponent<LevelManager>();
        _gm = root.AddComponent<GameManager>();
        _levels.DefaultFinishLine = _finish;
        foreach (var name in new[] { "Road", "Road Right", "Road Left", "Road Gap" })
            _levels.Tracks.Add(new TrackForEditor { GameObject = new SceneObject(name) });
        _gm.RoadSpawner = new SceneObject("RoadSpawner").AddComponent<Spawner>();
        _gm.ObstacleSpawner = new SceneObject("ObstacleSpawner").AddComponent<Spawner>();
        _gm.RoadSpawner.SceneObject.Transform.SetParent(root.Transform);
        _gm.ObstacleSpawner.SceneObject.Transform.SetParent(root.Transform);
        // The root joins the scene last, with tracks, finish line and spawners already set, so the
        // managers have them when they start.
        _scene.Add(root);
    }

    public void Dispose() => _scene.Dispose();

    private void StartLevel(int level)
    {
        DataManager.Instance.Level = level;
        SetLevel(level);
        _levels.Reset();
    }

    /// <summary>
    /// Works only upwards, as a level below the current one leaves the loop unentered. It must not
    /// run in infinite mode, where NextLevel keeps the level and the loop would not end.
    /// </summary>
    private void SetLevel(int level)
    {
        // The level manager reads the level from the save on creation; tests move it through NextLevel.
        while (_levels.CurrentLevel < level) _levels.NextLevel();
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(3, 6)]
    [InlineData(8, 8)]
    [InlineData(12, 9)]
    public void A_generated_level_has_its_road_count_then_the_finish(int level, int roads)
    {
        StartLevel(level);
        for (int i = 0; i < roads; i++)
            Assert.DoesNotContain("Finish", _levels.GetFromPool(LevelManagerObjectType.Roads)!.Name);
        var finish = _levels.GetFromPool(LevelManagerObjectType.Roads);
        Assert.Equal("Finish(Clone)", finish!.Name);
        // Handing out the finish line switches the road spawner off, and the next draw gives null.
        Assert.False(_gm.RoadSpawner!.Enabled);
        Assert.Null(_levels.GetFromPool(LevelManagerObjectType.Roads));
    }

    [Fact]
    public void A_level_generated_once_replays_the_same_roads()
    {
        StartLevel(3);
        // A copy, so the later comparison is with the first run's contents even if Reset refills
        // the same list.
        var first = new List<SceneObject?>(_levels.CurrentLevelData!.Roads);
        _levels.Reset();
        Assert.Equal(first, _levels.CurrentLevelData!.Roads);
        // Reset finds level 3 already in Levels and reuses it, so no second entry appears.
        Assert.Single(_levels.Levels);
    }

    /// <summary>
    /// An entry applies up to and including its Level: levels 3 and 5 use the first entry (3
    /// copies), 6 and 10 use the second (0 copies), and 11 lies beyond both, which leaves the
    /// default of one copy.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    public void Level_chances_weigh_an_obstacle_up_to_their_level(int level, int copies)
    {
        var block = new SceneObject("PowerBlock");
        _levels.Obstacles.Add(new ObstacleForEditor
        {
            GameObject = block,
            ObstaclePlacement = ObstaclePlacement.Center,
            LevelPoolSettings = { new LevelChance { Level = 5, CountInRandomPool = 3 }, new LevelChance { Level = 10, CountInRandomPool = 0 } },
        });
        _levels.GenerateLevelData(level);
        int n = 0;
        foreach (var o in _levels.CurrentLevelObstaclePool) if (o.GameObject == block) n++;
        Assert.Equal(copies, n);
    }

    [Fact]
    public void A_LeftAndRight_group_puts_two_copies_at_minus_and_plus_space()
    {
        var enemy = new SceneObject("Thorn");
        // A template scale other than 1 makes it visible that the copies get scale 1 under their
        // group.
        enemy.Transform.LocalScale = new Vector3(2, 2, 2);
        _levels.Obstacles.Add(new ObstacleForEditor { GameObject = enemy, ObstaclePlacement = ObstaclePlacement.LeftAndRight });
        StartLevel(2);
        var group = _levels.GetFromPool(LevelManagerObjectType.Obstacles)!;
        Assert.Equal("ThornRoot", group.Name);
        Assert.Equal(2, group.Transform.ChildCount);
        Assert.Equal(-1.3f, group.Transform.GetChild(0).LocalPosition.X, 4);
        Assert.Equal(1.3f, group.Transform.GetChild(1).LocalPosition.X, 4);
        Assert.Equal(Vector3.One, group.Transform.GetChild(1).LocalScale);
    }

    /// <summary>
    /// With the road at z 25 the raised top runs from 22 to 34.5. A spawner at 25 lands the hop at
    /// 26.2 and one at 22.5 lands it at 23.7, both within 23 to 33.5. At 19 the landing is 20.2,
    /// too early, and at 33 it is 34.2, too late, so the place stays empty. At 14 the spawner lies
    /// before the road's start at 15, and ordinary obstacles are allowed.
    /// </summary>
    [Theory]
    [InlineData("Road Right(Clone)", 25f, "Jumper Left")]
    [InlineData("Road Left(Clone)", 25f, "Jumper Right")]
    [InlineData("Road Right(Clone)", 22.5f, "Jumper Left")]
    [InlineData("Road Right(Clone)", 19f, null)]
    [InlineData("Road Right(Clone)", 33f, null)]
    [InlineData("Road Left(Clone)", 14f, null)]
    public void A_ramp_road_takes_its_jumper_where_the_hop_lands_on_its_raised_lane_and_nothing_else_beside_it(
        string roadName, float spawnerZ, string? expected)
    {
        var left = new SceneObject("Jumper Left");
        var right = new SceneObject("Jumper Right");
        _levels.Obstacles.Add(new ObstacleForEditor { GameObject = new SceneObject("Block"), ObstaclePlacement = ObstaclePlacement.Center });
        _levels.Obstacles.Add(new ObstacleForEditor { GameObject = left, ObstaclePlacement = ObstaclePlacement.Left });
        _levels.Obstacles.Add(new ObstacleForEditor { GameObject = right, ObstaclePlacement = ObstaclePlacement.Right });
        StartLevel(4);
        var road = _scene.CreateObject(roadName);
        road.Transform.Position = new Vector3(0, 0, 25);
        var lane = road.AddComponent<RaisedLane>();
        (lane.X, lane.HalfWidth, lane.SlopeStartZ, lane.TopStartZ, lane.TopEndZ, lane.Height) = (2f, 0.9f, -8f, -3f, 9.5f, 1f);
        // This road is made by hand and not drawn from the pool, so the manager has to be told
        // about it before it can match a jumper to it.
        _levels.AddRoadToList(road);
        // Here the runner does not run forward, so a hop lands just past its pad: the lane's top holds
        // landing at spawner z + 1.2 from z 23 to 33.5 (1 inside both ends); the road stands beside the spawner from 15 to 35.
        _gm.ObstacleSpawner!.Transform.Position = new Vector3(0, 0, spawnerZ);
        // Draws can vary, so ten in a row have to agree.
        for (int i = 0; i < 10; i++)
        {
            var group = _levels.GetFromPool(LevelManagerObjectType.Obstacles);
            if (expected == null)
            {
                // Beside the road only null is accepted; before it, at 14, a Block group is
                // accepted too.
                Assert.True(group == null || spawnerZ < 15f && group.Name == "BlockRoot", group?.Name);
                continue;
            }
            Assert.Equal(expected + "Root", group!.Name);
            Assert.Equal(expected == "Jumper Left" ? -1.3f : 1.3f, group.Transform.GetChild(0).LocalPosition.X, 4);
        }
    }

    [Fact]
    public void Jump_pads_stand_only_where_a_ramp_road_asks_for_them()
    {
        _levels.Obstacles.Add(new ObstacleForEditor { GameObject = new SceneObject("Block"), ObstaclePlacement = ObstaclePlacement.Center });
        _levels.Obstacles.Add(new ObstacleForEditor { GameObject = new SceneObject("Jumper Left"), ObstaclePlacement = ObstaclePlacement.Left });
        StartLevel(4);
        // The Jumper is in Obstacles as well, but no road with a raised lane was added, so all
        // forty draws must give the Block.
        for (int i = 0; i < 40; i++) Assert.Equal("BlockRoot", _levels.GetFromPool(LevelManagerObjectType.Obstacles)!.Name);
    }

    [Fact]
    public void A_ramp_piece_is_never_followed_by_a_hole_or_another_ramp()
    {
        _levels.Tracks.Clear();
        // Defined first, so that the hole below can be put on this layer by name.
        Layers.Define("Gap");
        var straight = new SceneObject("Road Straight");
        var ramp = new SceneObject("Road Right");
        var gap = new SceneObject("Road Gap");
        var hole = new SceneObject("Gap");
        hole.LayerName = "Gap";
        hole.Transform.SetParent(gap.Transform, false);
        foreach (var t in new[] { straight, ramp, gap }) _levels.Tracks.Add(new TrackForEditor { GameObject = t });
        int afterRamp = 0;
        for (int level = 20; level < 60; level++)
        {
            var roads = _levels.GenerateLevelData(level).Roads;
            for (int i = 1; i < roads.Count; i++)
            {
                // Roads holds the templates themselves, so comparing references is enough to
                // recognise a ramp.
                if (roads[i - 1] != ramp) continue;
                afterRamp++;
                Assert.Same(straight, roads[i]);
            }
        }
        // Guards against an empty pass: if the 40 levels held hardly any ramps, the check inside
        // the loop would barely have run.
        Assert.True(afterRamp > 20, $"{afterRamp} pieces after a ramp");
    }

    [Fact]
    public void Nothing_to_draw_leaves_a_gap_instead_of_hanging()
    {
        StartLevel(2);
        Assert.Null(_levels.GetFromPool(LevelManagerObjectType.Obstacles));
        // A search by name has to end with null when nothing matches, here with no obstacles at
        // all and below with only a Block to choose from.
        Assert.Null(_levels.GenerateObstacle("Jumper", ObstaclePlacement.Left));
        _levels.Obstacles.Add(new ObstacleForEditor { GameObject = new SceneObject("Block"), ObstaclePlacement = ObstaclePlacement.Center });
        _levels.GenerateLevelData(2);
        Assert.Null(_levels.GenerateObstacle("Jumper", ObstaclePlacement.Left));
    }

    [Fact]
    public void An_authored_level_run_first_falls_back_to_a_pool_of_its_own_level()
    {
        var block = new SceneObject("Block");
        _levels.Obstacles.Add(new ObstacleForEditor { GameObject = block, ObstaclePlacement = ObstaclePlacement.Center });
        // The authored level lists a single obstacle, a Block on the right, and the first draw
        // uses it up, giving x 1.3. The second draw then has to come from a pool made for level 1,
        // although no level was generated beforehand.
        _levels.Levels.Add(new LevelData { Level = 1, Roads = { _levels.Tracks[0].GameObject }, FinishLine = _finish, Obstacles = { new Obstacle { GameObject = block, ObstaclePlacement = ObstaclePlacement.Right } } });
        StartLevel(1);
        Assert.Equal(1.3f, _levels.GetFromPool(LevelManagerObjectType.Obstacles)!.Transform.GetChild(0).LocalPosition.X, 4);
        Assert.Equal("BlockRoot", _levels.GetFromPool(LevelManagerObjectType.Obstacles)!.Name);
    }

    [Fact]
    public void Infinite_mode_keeps_the_level_and_marks_every_level_infinite()
    {
        StartLevel(4);
        Assert.False(_levels.IsInfiniteLevel);
        // This leads to level 5, which is infinite with the mode still off; the NextLevel after it
        // moves on to 6 all the same.
        _levels.NextLevel();
        Assert.Equal(5, DataManager.Instance.Level);
        Assert.True(_levels.IsInfiniteLevel);
        _levels.NextLevel();
        Assert.False(_levels.IsInfiniteLevel);
        // Level 6 is a regular level: only the mode makes it infinite.
        _levels.SetInfinite(true);
        Assert.True(_levels.IsInfiniteLevel);
        // With the mode on, NextLevel changes neither the saved level nor CurrentLevel.
        _levels.NextLevel();
        Assert.Equal(6, DataManager.Instance.Level);
        _levels.NextLevel();
        Assert.Equal(6, _levels.CurrentLevel);
    }
}
