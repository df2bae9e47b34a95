using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// Every toy in the room carries one. Once the puppy has dropped the toy after a fetch, the toy tidies itself
/// away a minute later; a toy the puppy never brought back stays until the room is left.
/// </summary>
public sealed class PlayItem : Component
{
    /// <summary>Seconds a dropped toy stays in the room.</summary>
    public const float LIFE_AFTER_DROP = 60f;

    public bool can_destory;
    public float _time;

    public void setCanDestory() => can_destory = true;

    protected override void Update()
    {
        if (!can_destory) return;
        _time += Time.deltaTime;
        if (_time >= LIFE_AFTER_DROP) GameObject.Destroy(gameObject);
    }
}
