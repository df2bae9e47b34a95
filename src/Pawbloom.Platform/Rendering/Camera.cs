using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z), +X to the right of the picture. The main
/// camera is the first enabled one tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.05f;

    public float farClipPlane { get; set; } = 100f;

    public ViewportRect rect { get; set; } = ViewportRect.Full;

    /// <summary>RGBA in [0, 1], the colour behind everything.</summary>
    public Vector4 backgroundColor { get; set; } = new(0.96f, 0.9f, 0.84f, 1f);

    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth { get; set; }

    public static Camera? main
    {
        get
        {
            foreach (Camera c in Runtime.Require().components.cameras)
                if (c.enabled && !c.isDestroyed && c.gameObject.activeInHierarchy && c.gameObject.CompareTag(MAIN_CAMERA_TAG)) return c;
            return null;
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(runtime.screenWidth * rect.width));

    public int pixelHeight => Math.Max(1, (int)MathF.Round(runtime.screenHeight * rect.height));

    /// <summary>Width over height of what the camera draws.</summary>
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>A screen point (pixels, origin bottom-left) as a fraction of the camera's viewport.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        float x = (screen.X / runtime.screenWidth - rect.x) / rect.width;
        float y = (screen.Y / runtime.screenHeight - rect.y) / rect.height;
        return new Vector3(x, y, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new((viewport.X * rect.width + rect.x) * runtime.screenWidth, (viewport.Y * rect.height + rect.y) * runtime.screenHeight, viewport.Z);

    /// <summary>
    /// Whether a screen point (pixels, origin bottom-left) lies on the picture this camera draws, edges included.
    /// A letterboxed or pillarboxed view shows nothing of its scene in the bars, so presses there must not be cast
    /// into it: the ray through a bar point still runs on, outside the view, and may hit something unseen.
    /// </summary>
    public bool IsScreenPointInViewport(Vector3 screen)
    {
        Vector3 v = ScreenToViewportPoint(screen);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 v = ScreenToViewportPoint(screen);
        return ViewportPointToRay(v);
    }

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3((viewport.X * 2f - 1f) * tan * aspect, (viewport.Y * 2f - 1f) * tan, 1f);
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position, dir);
    }

    /// <summary>A world point in screen pixels (origin bottom-left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float vx = local.X / (local.Z * tan * aspect) * 0.5f + 0.5f;
        float vy = local.Y / (local.Z * tan) * 0.5f + 0.5f;
        return ViewportToScreenPoint(new Vector3(vx, vy, local.Z));
    }
}
