using System.Numerics;
using Trellan.Platform;
using TrellanEngine.Scripts.Pooling;
using T = RunTuning;

/// <summary>
/// The finish template: a long road piece with a checkered line under a banner arch. Its trigger covers the whole
/// piece, so a spawner already past the line when the finish appears stops as well.
/// </summary>
public static class FinishBuilder
{
    public static SceneObject Build(SceneContext ctx, RunMaterials m)
    {
        float half = T.FinishLength * 0.5f, h = RoadParts.HalfWidth;
        var p = new MeshParts();
        RoadParts.Straight(p, -half, half, -half);
        int rows = 3;
        float cell = T.RoadWidth / T.FinishCheckers, depth = T.FinishLineDepth / rows;
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < T.FinishCheckers; c++)
        {
            var color = ((r + c) & 1) == 0 ? T.FinishLight : T.FinishDark;
            float x0 = -h + c * cell, z0 = T.FinishLineZ + r * depth;
            p.Span(new Vector3(x0, 0f, z0), new Vector3(x0 + cell, 0.02f, z0 + depth), color);
        }
        float postX = h + 0.35f, zLine = T.FinishLineZ + T.FinishLineDepth * 0.5f;
        var post = MeshBuilder.Cylinder(0.14f, 3.6f, 10);
        p.Add(post, new Vector3(-postX, 1.8f, zLine), T.FinishPost);
        p.Add(post, new Vector3(postX, 1.8f, zLine), T.FinishPost);
        p.Box(new Vector3(2f * postX + 0.3f, 0.7f, 0.16f), new Vector3(0f, 3.4f, zLine), T.FinishDark);

        var root = RunObjects.Child(ctx.Templates, "Finish");
        root.LayerName = "Road";
        root.AddComponent<PoolableObject>();
        root.AddComponent<FireGunFinish>();
        RunObjects.Draw(root, p.Build("Finish"), m.Painted);
        RunObjects.Volume(root, "Deck", "Road", new Vector3(-h, -RoadParts.DeckDepth, -half), new Vector3(h, 0f, half), trigger: false);
        WorldLabel.Create(root, "Banner", "FINISH", new Vector3(0f, 3.4f, zLine - 0.1f), new Vector2(2f * postX, 0.7f), 52f, faceCamera: false);
        var line = RunObjects.Volume(root, "FinishLineTrigger", "Default",
            new Vector3(-h - 1f, -1f, -half), new Vector3(h + 1f, 5f, half), trigger: true);
        line.SceneObject.AddComponent<FinishLine>();
        return root;
    }
}
