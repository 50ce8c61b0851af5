using System.Numerics;
using Trellan.Platform;

/// <summary>
/// A backing panel of the merge area (the grid's board, a slot panel), upright and facing the merge camera. A dragged
/// chest's shadow is drawn only inside the panel the chest is over.
/// </summary>
public class BoardPanel : Component
{
    /// <summary>Half the panel's width and height in world units, around its object's position.</summary>
    public Vector2 HalfSize = new(0.5f, 0.5f);

    public bool Contains(Vector3 world)
    {
        var c = Transform.Position;
        return MathF.Abs(world.X - c.X) <= HalfSize.X && MathF.Abs(world.Y - c.Y) <= HalfSize.Y;
    }

    /// <summary>The point moved inside the panel far enough that a disc of <paramref name="radius"/> around it stays on the panel.</summary>
    public Vector3 Clamp(Vector3 world, float radius)
    {
        var c = Transform.Position;
        float hx = MathF.Max(0f, HalfSize.X - radius), hy = MathF.Max(0f, HalfSize.Y - radius);
        return new Vector3(Math.Clamp(world.X, c.X - hx, c.X + hx), Math.Clamp(world.Y, c.Y - hy, c.Y + hy), world.Z);
    }
}
