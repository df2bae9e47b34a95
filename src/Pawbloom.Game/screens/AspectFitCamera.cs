using System.Numerics;
using Pawbloom.Platform;

namespace Quob;

/// <summary>
/// Keeps a camera's picture at a fixed aspect ratio (portrait 9:16 by default) with bars at the sides or at
/// the top and bottom; a background camera, when there is one, fills the bars.
/// </summary>
public sealed class AspectFitCamera : Component
{
    /// <summary>Width and height of the wanted picture.</summary>
    public Vector2 aspect = new(9f, 16f);

    /// <summary>An object with a camera, drawn behind the fitted one to fill the bars.</summary>
    public Prefab? backgroundCameraPrefab;

    public float aspectRate;

    public Camera? _backgroundCamera;

    private Camera? _mainCamera;

    protected override void Start()
    {
        aspectRate = aspect.X / aspect.Y;
        _mainCamera = GetComponent<Camera>();
        if (_backgroundCamera == null && backgroundCameraPrefab != null)
            _backgroundCamera = backgroundCameraPrefab.Instantiate().GetComponentInChildren<Camera>(includeInactive: true);
        fit();
    }

    protected override void Update()
    {
        if (_mainCamera == null) return;
        if (_mainCamera.aspect != aspectRate) fit();
    }

    /// <summary>Sets the viewport to the largest centred rectangle of the wanted shape.</summary>
    public void fit()
    {
        if (_mainCamera == null) return;
        float target = aspect.Y / aspect.X;
        float screen = (float)runtime.screenHeight / runtime.screenWidth;
        if (target > screen)
        {
            float width = screen / target;
            _mainCamera.rect = new ViewportRect((1f - width) * 0.5f, 0f, width, 1f);
        }
        else
        {
            float height = target / screen;
            _mainCamera.rect = new ViewportRect(0f, (1f - height) * 0.5f, 1f, height);
        }
    }
}
