using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// The room's tap recogniser: finds the 3D object under each press (presses on the interface never reach the
/// scene), tells a single tap from a double tap on the same object and announces it with "onGesture". A single
/// tap is announced only once its window for a second tap has passed.
/// </summary>
public sealed class GestureManager : Component
{
    public enum TYPE
    {
        SINGLE = 0,
        DOUBLE = 1,
    }

    public const string KEY_GAME_OBJECT = "gameObject";
    public const string KEY_VECTOR3 = "vector3";
    public const string KEY_TYPE = "type";

    public const float DOUBLE_CHECK_TIME = 0.2f;

    public int tap_count;
    public float tap_sec;
    public GameObject? tapObject;
    public RaycastHit hit;

    public bool hasTaped(GameObject target) => tapObject != null && tapObject == target;

    protected override void Update()
    {
        if (tap_count == 1) tap_sec += Time.deltaTime;

        Input input = runtime.input;
        if (input.GetMouseButtonDown(0))
        {
            Vector2 scr = input.mousePosition;
            // Skips this frame's time-out as well: a window that ran out now is announced next frame.
            if (_isUiHit(scr)) return;
            Camera? cam = Camera.main;
            if (cam != null && !cam.IsScreenPointInViewport(new Vector3(scr, 0f)))
            {
                // The bars beside a letterboxed view show none of the room: an empty tap, cast nowhere, so a tap
                // still pending keeps the point it touched.
                _emptyTap();
            }
            else
            {
                hit = default;
                bool found = false;
                if (cam != null)
                {
                    found = Physics.Raycast(cam.ScreenPointToRay(new Vector3(scr, 0f)), out RaycastHit h);
                    hit = h;
                }
                if (found && hit.gameObject is GameObject o)
                {
                    if (tap_count == 1 && o == tapObject)
                    {
                        _notify(tapObject, TYPE.DOUBLE);
                        _reset();
                        return;
                    }
                    // A pending tap on another object is dropped unannounced.
                    tapObject = o;
                    tap_count = 1;
                    tap_sec = 0f;
                }
                else
                {
                    _emptyTap();
                }
            }
        }

        if (tap_count == 1 && tap_sec >= DOUBLE_CHECK_TIME)
        {
            _notify(tapObject!, TYPE.SINGLE);
            _reset();
        }
    }

    private bool _isUiHit(Vector2 _scrPos) => runtime.ui.Raycast(runtime.ui.ScreenToCanvas(_scrPos)) != null;

    private void _emptyTap() => NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onGestureEmpty);

    private void _reset()
    {
        tap_count = 0;
        tap_sec = 0f;
        tapObject = null;
    }

    private void _notify(GameObject o, TYPE type)
    {
        var data = new Dictionary<string, object?>
        {
            [KEY_GAME_OBJECT] = o,
            [KEY_VECTOR3] = hit.point,
            [KEY_TYPE] = type,
        };
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onGesture, data);
    }
}
