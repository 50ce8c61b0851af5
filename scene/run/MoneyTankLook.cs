/*
 * Builds the two meshes and the glass material of a money tank once in the constructor, then
 * static Build hangs them on a new object for each tank, so a row made with one look shares its
 * geometry. FinishBuilder creates the look first and passes it to each Build call. The body and
 * the glass stay separate meshes because only the glass is drawn with a transparent material.
 */
using System.Numerics;
using Trellan.Platform;
using F = FinishTuning;

/// <summary>A money tank of the finish: a glass cylinder lying across the road with coins inside and its power above it.</summary>
public sealed class MoneyTankLook
{
    private readonly Mesh _body;
    private readonly Mesh _glass;
    private readonly Material _painted;
    private readonly Material _glassMaterial = new("TankGlass", F.TankGlass) { Blend = BlendMode.Transparent, DoubleSided = true };

    public MoneyTankLook(RunMaterials m)
    {
        _painted = m.Painted;
        // A quarter turn about z lays a cylinder's upright axis along x, across the road.
        var lying = new Vector3(0f, 0f, 90f);
        float r = F.TankRadius, len = F.TankLength;
        var p = new MeshParts();
        // Coins fill the lower half of the glass.
        p.Add(MeshBuilder.Cylinder(r * 0.82f, len - 0.3f, 16), new Vector3(0f, -r * 0.3f, 0f), F.TankCoins, lying,
            new Vector3(1f, 1f, 0.62f));
        var coin = MeshBuilder.Cylinder(r * 0.34f, 0.03f, 10);
        for (int i = 0; i < 5; i++)
            p.Add(coin, new Vector3(-1.1f + i * 0.55f, 0.02f + (i & 1) * 0.04f, (i % 3 - 1) * r * 0.3f), F.TankCoins, new Vector3(70f, 20f * i, 0f));
        var cap = MeshBuilder.Cylinder(r * 1.08f, 0.16f, 16);
        p.Add(cap, new Vector3(-len * 0.5f, 0f, 0f), F.TankCap, lying);
        p.Add(cap, new Vector3(len * 0.5f, 0f, 0f), F.TankCap, lying);
        // The stand reaches from the road up to 0.6 r below the tank's centre, so its top ends
        // inside the glass radius: 0.55 - 0.216 = 0.334 tall.
        var stand = new Vector3(0.18f, F.TankHeight - r * 0.6f, 0.5f);
        p.Box(stand, new Vector3(-len * 0.5f + 0.2f, -F.TankHeight + stand.Y * 0.5f, 0f), F.TankStand);
        p.Box(stand, new Vector3(len * 0.5f - 0.2f, -F.TankHeight + stand.Y * 0.5f, 0f), F.TankStand);
        _body = p.Build("MoneyTank");
        _glass = new MeshParts().Add(MeshBuilder.Cylinder(r, len - 0.1f, 18), Vector3.Zero, Color.White, lying).Build("MoneyTankGlass");
    }

    /// <summary>A tank at local z <paramref name="z"/> of <paramref name="container"/>, its centre <see cref="FinishTuning.TankHeight"/> above the road.</summary>
    public static MoneyTank Build(SceneObject container, string name, float z, float labelX, MoneyTankLook look)
    {
        var o = RunObjects.Child(container, name, new Vector3(0f, F.TankHeight, z));
        o.LayerName = "Sliceable";
        RunObjects.Draw(o, look._body, look._painted);
        RunObjects.Part(o, "Glass", look._glass, look._glassMaterial);
        // The object's origin is the tank's centre, so heights above the road lose TankHeight; the
        // box runs from the road to 2.4 above it.
        RunObjects.Box(o, F.TankColliderSize, new Vector3(0f, F.TankColliderSize.Y * 0.5f - F.TankHeight, 0f), trigger: true);
        var tank = o.AddComponent<MoneyTank>();
        tank._powerText = WorldLabel.Create(o, "Power", "0", new Vector3(labelX, F.TankLabelHeight - F.TankHeight, 0f), F.TankLabelSize,
            F.TankLabelFont, faceCamera: true, UiBuilder.Gold);
        tank._cutterTransform = RunObjects.Child(o, "CutPlane").Transform;
        return tank;
    }
}
