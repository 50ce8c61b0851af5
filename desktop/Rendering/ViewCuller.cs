using System.Numerics;
using Trellan.Platform;

namespace Trellan.Desktop;

/// <summary>
/// Drops what a camera cannot show: behind it, past its far plane, off its left or right edge, or (for fogged
/// surfaces) wholly beyond the fog's end, where the shader paints every fragment in the fog colour the camera clears
/// to. Nothing is culled at the top or bottom, because the world bend pulls distant things down into view, nor at the
/// sides for a zoomed camera (<see cref="Camera.Zoom"/>), whose picture is moved across the window.
/// </summary>
public struct ViewCuller
{
    private Matrix4x4 _view;
    private float _near, _far, _cos, _sin, _orthoHalfWidth;
    private bool _ortho, _zoomed;
    private Vector3 _eye;
    private float _fogEndSquared;

    /// <param name="fogEnd">Distance from the camera past which fogged surfaces are wholly fog; infinity for no fog.</param>
    public ViewCuller(Camera camera, float fogEnd = float.PositiveInfinity)
    {
        _eye = camera.Transform.Position;
        _fogEndSquared = fogEnd > 0f && float.IsFinite(fogEnd) ? fogEnd * fogEnd : float.PositiveInfinity;
        _view = camera.ViewMatrix;
        _near = MathF.Max(camera.Near, 1e-4f);
        _far = MathF.Max(camera.Far, _near + 1e-3f);
        _ortho = camera.Orthographic;
        _zoomed = !camera.CurrentZoom.IsIdentity;
        _orthoHalfWidth = MathF.Max(camera.OrthographicSize, 1e-4f) * camera.Aspect;
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * Euler.Deg2Rad / 2f) * camera.Aspect;
        float half = MathF.Atan(tanHalf);
        _cos = MathF.Cos(half);
        _sin = MathF.Sin(half);
    }

    /// <summary>True when a box may be on screen. A box of zero size counts as unknown and is kept.</summary>
    public readonly bool IsVisible(in Bounds bounds)
    {
        float r = bounds.Extents.Length();
        if (r <= 0f) return true;
        var v = Vector3.Transform(bounds.Center, _view);
        if (v.Z + r < _near || v.Z - r > _far) return false;
        if (_zoomed) return true;
        if (_ortho) return MathF.Abs(v.X) - r <= _orthoHalfWidth;
        // Distance outside the right and left side planes.
        return v.X * _cos - v.Z * _sin <= r && -v.X * _cos - v.Z * _sin <= r;
    }

    /// <summary>As <see cref="IsVisible(in Bounds)"/>, and for a fogged box also not wholly beyond the fog's end.</summary>
    public readonly bool IsVisible(in Bounds bounds, bool fogged) =>
        (!fogged || Vector3.DistanceSquared(bounds.ClosestPoint(_eye), _eye) <= _fogEndSquared) && IsVisible(bounds);

    /// <summary>The distance along the view axis (for sorting back to front).</summary>
    public readonly float Depth(Vector3 world) => Vector3.Transform(world, _view).Z;
}
