using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Puppy;

/// <summary>A simple camera that eases after the object tagged "Player" and faces it, with a zoom toggle.</summary>
public sealed class GrowFollowCamera : Component
{
    public Vector3 position = new(0f, 1.5f, -3f);

    public float minZ;

    public GameObject? followTarget;

    public float SPEED = 1f;

    public bool is_out;

    private Camera? _camera;

    protected override void Awake()
    {
        followTarget ??= SceneLookup.requireTagged(this, "Player");
        _camera = GetComponent<Camera>();
    }

    protected override void LateUpdate()
    {
        if (followTarget == null || followTarget.isDestroyed) return;
        Vector3 t = followTarget.transform.position + position;
        if (minZ != 0f) t.Z = MathF.Max(t.Z, minZ);
        transform.position += (t - transform.position) * SPEED * Time.deltaTime;
        transform.LookAt(followTarget.transform.position);
        // Never inside the target as drawn, nor below the ground it stands on.
        if (_camera != null)
            PuppyCameraGuard.keepOut(_camera, followTarget, followTarget.transform.position.Y, PuppyCamera.FRAMING_ROOM * followTarget.transform.localScale.X);
    }

    public void zoomToggle()
    {
        // Z goes -3, -6, -3; is_out must match it, or the offset drifts.
        position.Z = is_out ? position.Z / 2f : position.Z * 2f;
        is_out = !is_out;
    }
}
