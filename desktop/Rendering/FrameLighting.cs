using System.Numerics;

namespace Trellan.Desktop;

/// <summary>The per-camera shader inputs: camera, bend, lights and fog.</summary>
internal struct FrameLighting
{
    /// <summary>World to clip space (row vectors), as the camera draws.</summary>
    public Matrix4x4 ViewProjection;
    public Vector3 CameraPosition;
    public float Curve;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 FogColor;
    public float FogStart, FogEnd;
    public bool FogEnabled;
    public int PointCount;
    public Vector4[] PointPositions;
    public Vector3[] PointColors;
}
