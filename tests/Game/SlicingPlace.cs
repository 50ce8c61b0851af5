using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Managers;
using TrellanEngine.Scripts.Pooling;

namespace Trellan.Tests.Game;

/// <summary>
/// A small scene for the slicing components: a game manager with a player at the origin and a blood template,
/// a mesh slicer and a plane slicer, and builders for cuttable enemies and tanks.
/// </summary>
internal sealed class SlicingPlace : IDisposable
{
    public readonly Scene Scene = new();
    public readonly GameManager Manager;
    public readonly DynamicMeshSlicer Cutter;
    public readonly EzySlicer Slicer;
    public readonly Transform CutterTransform;
    public readonly SceneObject Blood;
    public int MeterSteps;

    public SlicingPlace()
    {
        Manager = Scene.CreateObject("GameManager").AddComponent<GameManager>();
        Manager.Player = Scene.CreateObject("Player").AddComponent<Player>();
        Blood = new SceneObject("Blood");
        Manager.BloodParticle = Blood;
        Cutter = Scene.CreateObject("Cutter").AddComponent<DynamicMeshSlicer>();
        Cutter._explosionForce = 600f;
        Cutter._explosionRadius = 20f;
        Cutter.DefaultCrossSectionMaterial = new Material("Flesh", Color.Red);
        Slicer = Scene.CreateObject("Slicer").AddComponent<EzySlicer>();
        Slicer._explosionForce = 600f;
        Slicer._explosionRadius = 20f;
        Slicer._slicedSideMaterial = new Material("Flesh", Color.Red);
        Manager.Cutter = Cutter;
        Manager.Slicer = Slicer;
        var blade = Scene.CreateObject("Blade");
        blade.Transform.Position = new Vector3(0f, 1f, 4f);
        blade.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 2f);
        CutterTransform = Scene.CreateObject("Edge", blade.Transform).Transform;
        SlicingLinks.MeterStep = () => MeterSteps++;
    }

    /// <summary>An enemy at z 5: a unit cube mesh target of height 2 standing on the ground, slice count <paramref name="count"/>.</summary>
    public PooledEnemy Enemy(int count = 0, SliceableType type = SliceableType.Enemy)
    {
        var root = Scene.CreateObject("Enemy");
        root.Transform.Position = new Vector3(0f, 0f, 5f);
        root.AddComponent<global::Enemy>().Enabled = false; // only its object is read
        var enemy = root.AddComponent<PooledEnemy>();
        root.AddComponent<SliceablePart>().SetSliceablePart(count, type);
        var figure = Scene.CreateObject("Figure", root.Transform);
        figure.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        figure.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(1f, 2f, 1f));
        figure.AddComponent<MeshRenderer>().SharedMaterial = new Material("Skin", Color.White);
        figure.AddComponent<MeshTarget>();
        return enemy;
    }

    /// <summary>A money tank at z 8 with its own mesh and a liquid cross-section.</summary>
    public MeshTarget Tank()
    {
        var tank = Scene.CreateObject("MoneyTank");
        tank.Transform.Position = new Vector3(0f, 1f, 8f);
        tank.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cylinder(0.5f, 2f, 12);
        tank.AddComponent<MeshRenderer>().SharedMaterial = new Material("Glass", Color.Blue);
        var target = tank.AddComponent<MeshTarget>();
        target.CrossSectionMaterial = new Material("Liquid", Color.Green);
        return target;
    }

    /// <summary>Aims the cutter's plane through height <paramref name="y"/> level with the ground.</summary>
    public void AimCutter(float y)
    {
        CutterTransform.Position = new Vector3(0f, y, 5f);
        CutterTransform.Rotation = Quaternion.Identity;
    }

    public List<SceneObject> Named(string name)
    {
        var found = new List<SceneObject>();
        foreach (var root in Scene.Roots)
            if (root.Name == name && !root.IsDestroyed) found.Add(root);
        return found;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Scene.Step(1f / 60f);
    }

    public void Dispose()
    {
        SlicingLinks.MeterStep = null;
        Scene.Dispose();
    }
}

/// <summary>The pool membership of a test enemy, counting its returns to the pool.</summary>
internal sealed class PooledEnemy : PoolableObject
{
    public int Returned;

    public global::Enemy Enemy => GetComponent<global::Enemy>()!;

    public static implicit operator global::Enemy(PooledEnemy pooled) => pooled.Enemy;

    protected override void Start() { }

    public override void Destroy()
    {
        Returned++;
        SceneObject.SetActive(false);
    }
}
