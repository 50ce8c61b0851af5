using System.Numerics;
using Trellan.Platform;

/// <summary>Spins its object about its own axes by <see cref="eulerAngles"/> × <see cref="speed"/> degrees a second.</summary>
public class Rotate : Component
{
    public float speed;
    public Vector3 eulerAngles;

    protected override void Update() => Transform.Rotate(eulerAngles * speed * Time.DeltaTime, Space.Self);
}
