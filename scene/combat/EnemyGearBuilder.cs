/*
 * Builds the enemy's gear as child objects of its bones, each with a mesh and the physics parts it
 * needs. Helmet and Pauldrons go through WholePiece, which gives them one held body and a
 * ShatterHelper that ignores fragments. ChestPlate instead prepares an inactive set of shards
 * beside its whole mesh. The armour methods return an Armor already linked to its ShatterHelper,
 * and Sword returns an EnemySword linked to its body.
 */
using System.Numerics;
using Trellan.Platform;

/// <summary>What the enemy carries: the sword in its right hand, a helmet that falls off whole and a chest plate that breaks.</summary>
public static class EnemyGearBuilder
{
    public static readonly Color Steel = Color.FromBytes(170, 176, 188);
    public static readonly Color DarkSteel = Color.FromBytes(110, 116, 130);
    public static readonly Color Gold = Color.FromBytes(230, 180, 60);
    public static readonly Color Grip = Color.FromBytes(90, 55, 35);

    /// <summary>The sword at the hand's origin, its blade along the hand's forward axis.</summary>
    public static EnemySword Sword(Transform hand, Material material)
    {
        var o = RunObjects.Child(hand.SceneObject, "Sword");
        // Only the pommel's segment count differs between the near and far meshes. Along z the
        // grip ends at 0.08 inside the guard, which spans 0.07 to 0.13, and the blade runs on from
        // 0.13 to 0.83.
        Mesh SwordMesh(int pommelSegments, string name) => new MeshParts()
            .Box(new Vector3(0.05f, 0.05f, 0.22f), new Vector3(0f, 0f, -0.03f), Grip)
            .Add(MeshBuilder.Sphere(0.045f, pommelSegments), new Vector3(0f, 0f, -0.15f), Gold)
            .Box(new Vector3(0.24f, 0.05f, 0.06f), new Vector3(0f, 0f, 0.1f), Gold)
            .Box(new Vector3(0.075f, 0.022f, 0.7f), new Vector3(0f, 0f, 0.48f), Steel)
            .Box(new Vector3(0.05f, 0.022f, 0.08f), new Vector3(0f, 0f, 0.86f), Steel, new Vector3(0f, 0f, 45f))
            .Build(name);
        var renderer = RunObjects.Draw(o, SwordMesh(8, "EnemySword"), material);
        FarDetail(renderer, SwordMesh(4, "EnemySwordFar"));
        var body = o.AddComponent<Rigidbody>();
        // A kinematic body ignores gravity and forces, so the sword stays with the hand instead of
        // dropping out of it.
        body.IsKinematic = true;
        body.Mass = 1f;
        // One box stands in for the whole sword: it spans z from -0.165 to 0.885, nearly pommel to
        // tip, but at 0.08 wide it leaves out the ends of the 0.24 guard.
        RunObjects.Box(o, new Vector3(0.08f, 0.04f, 1.05f), new Vector3(0f, 0f, 0.36f), trigger: false);
        var sword = o.AddComponent<EnemySword>();
        sword._rigidbody = body;
        return sword;
    }

    /// <summary>A helmet on the head bone: knocked off, it flies up whole.</summary>
    public static Armor Helmet(Transform head, Material material)
    {
        // The offset lifts the helmet above the head bone's origin; the mesh and collider
        // positions below are relative to this point.
        var o = RunObjects.Child(head.SceneObject, "Helmet", new Vector3(0f, 0.22f, -0.01f));
        Mesh HelmetMesh(int segments, string name) => new MeshParts()
            .Add(MeshBuilder.Sphere(0.24f, segments), new Vector3(0f, 0.04f, 0f), Steel, default, new Vector3(1f, 0.82f, 1.04f))
            .Box(new Vector3(0.5f, 0.05f, 0.52f), new Vector3(0f, -0.02f, 0f), DarkSteel)
            .Box(new Vector3(0.05f, 0.1f, 0.42f), new Vector3(0f, 0.24f, 0f), Gold)
            .Box(new Vector3(0.05f, 0.16f, 0.05f), new Vector3(0f, -0.08f, 0.24f), DarkSteel)
            .Build(name);
        var renderer = RunObjects.Draw(o, HelmetMesh(14, "Helmet"), material);
        FarDetail(renderer, HelmetMesh(6, "HelmetFar"));
        // The collider is passed in as a callback because its shape is the only physics part that
        // differs in kind between the whole pieces. This sphere has the same 0.24 radius as the
        // dome.
        return WholePiece(o, renderer, 1.5f, 320f, piece =>
        {
            var collider = piece.AddComponent<SphereCollider>();
            collider.Radius = 0.24f;
            collider.Center = new Vector3(0f, 0.03f, 0f);
        });
    }

    // Far away the gear is drawn with fewer segments on its rounded parts, as the figure that wears it is.
    private static void FarDetail(MeshRenderer renderer, Mesh far)
    {
        renderer.LodMesh = far;
        renderer.LodDistance = EnemyTuning.FarLodDistance;
    }

    /// <summary>The armour of a piece that is knocked off whole: a held body that the shatter throws.</summary>
    private static Armor WholePiece(SceneObject o, MeshRenderer renderer, float mass, float force, Action<SceneObject> addCollider)
    {
        var body = o.AddComponent<Rigidbody>();
        // Held kinematic so that the piece follows its bone while it is worn.
        body.IsKinematic = true;
        body.Mass = mass;
        addCollider(o);
        var shatter = o.AddComponent<ShatterHelper>();
        shatter._meshRenderer = renderer;
        shatter._mainRigidBody = body;
        // These pieces have no fragment container and no shard bodies, so the helper has only the
        // main body to work with.
        shatter._ignoreFragments = true;
        shatter._explosionForce = force;
        shatter._explosionRadius = 2f;
        var armor = o.AddComponent<Armor>();
        armor._shatterHelper = shatter;
        return armor;
    }

    /// <summary>A chest plate on the spine bone: front and back plates that break into eight shards.</summary>
    public static Armor ChestPlate(Transform spine, Material material)
    {
        var o = RunObjects.Child(spine.SceneObject, "ChestPlate", new Vector3(0f, 0.3f, 0f));
        var whole = new MeshParts();
        // Each block is recorded here and also added to the whole mesh, so the shards later appear
        // just where the unbroken plate showed them.
        var shards = new List<(Vector3 Center, Vector3 Size, Color Color)>();
        foreach (float z in new[] { 0.175f, -0.175f })
            for (int row = 0; row < 2; row++)
                for (int col = 0; col < 2; col++)
                {
                    // The centres sit half a block from the middle, so the 0.23 by 0.24 blocks
                    // meet edge to edge and each face is 0.46 wide and 0.48 high. Two faces of
                    // four blocks give eight shards.
                    var center = new Vector3(col == 0 ? -0.115f : 0.115f, row == 0 ? 0.12f : -0.12f, z);
                    var size = new Vector3(0.23f, 0.24f, 0.06f);
                    // Row plus column, odd or even, gives a chequered pattern.
                    var color = (row + col) % 2 == 0 ? Steel : DarkSteel;
                    shards.Add((center, size, color));
                    whole.Box(size, center, color);
                }
        // The gold collar belongs to the whole mesh only; no shard carries it.
        whole.Box(new Vector3(0.49f, 0.06f, 0.4f), new Vector3(0f, 0.26f, 0f), Gold);
        var renderer = RunObjects.Draw(o, whole.Build("ChestPlate"), material);

        var container = RunObjects.Child(o, "Fragments");
        var shatter = o.AddComponent<ShatterHelper>();
        var armor = o.AddComponent<Armor>();
        for (int i = 0; i < shards.Count; i++)
        {
            var (center, size, color) = shards[i];
            // The shard's object sits at the block's centre and its mesh is built around zero, so
            // each shard turns about its own middle.
            var shard = RunObjects.Child(container, "Shard" + i, center);
            // Columns alternate fastest in the list, so even shards are all on one side and odd
            // ones on the other, and the two sides tilt in opposite directions.
            shard.Transform.LocalEulerAngles = new Vector3(0f, 0f, i % 2 == 0 ? 4f : -4f);
            RunObjects.Draw(shard, new MeshParts().Box(size, Vector3.Zero, color).Build("Shard"), material);
            var body = shard.AddComponent<Rigidbody>();
            body.Mass = 0.4f;
            body.AngularDrag = 0.5f;
            RunObjects.Box(shard, size, Vector3.Zero, trigger: false);
            // The same shard is registered twice: its body with the helper and its object with the
            // armour. Add both for any new shard, so that the lists stay matched.
            shatter._rigidbodies.Add(body);
            armor._fragments.Add(shard);
        }
        // The shard bodies are not kinematic, so the container stays inactive while the plate is
        // whole; otherwise they would be simulated and drawn over it.
        container.SetActive(false);
        // Unlike the whole pieces, the plate has no body or collider of its own; its physics lies
        // in the shards.
        shatter._meshRenderer = renderer;
        shatter._fragmentContainer = container;
        shatter._explosionForce = 260f;
        shatter._explosionRadius = 2f;
        armor._shatterHelper = shatter;
        return armor;
    }

    /// <summary>Shoulder guards on the spine bone, one piece over both shoulders: knocked off, it falls whole.</summary>
    public static Armor Pauldrons(Transform spine, Material material)
    {
        var o = RunObjects.Child(spine.SceneObject, "Pauldrons", new Vector3(0f, 0.5f, 0f));
        var parts = new MeshParts();
        // Mirrors the guards about x = 0. Their outer edges reach 0.27 + 0.1 = 0.37, which is why
        // the collider below is 0.74 wide, and the steel bar joins them across the middle.
        foreach (float side in new[] { -1f, 1f })
        {
            parts.Box(new Vector3(0.2f, 0.08f, 0.3f), new Vector3(side * 0.27f, 0.02f, 0f), Gold);
            parts.Box(new Vector3(0.16f, 0.1f, 0.26f), new Vector3(side * 0.29f, -0.06f, 0f), DarkSteel);
        }
        parts.Box(new Vector3(0.36f, 0.05f, 0.1f), new Vector3(0f, 0.04f, 0.13f), Steel);
        // Boxes have no segments to reduce, so no far mesh is set here or on the chest plate.
        var renderer = RunObjects.Draw(o, parts.Build("Pauldrons"), material);
        return WholePiece(o, renderer, 2f, 280f,
            piece => RunObjects.Box(piece, new Vector3(0.74f, 0.18f, 0.3f), Vector3.Zero, trigger: false));
    }
}
