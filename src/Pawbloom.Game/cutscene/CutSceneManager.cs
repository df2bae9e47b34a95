using System.Collections;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace MovieMaker;

/// <summary>
/// Plays a cut scene: the children of its child "Actors" are groups, started one after another, each after the
/// previous one's length. Inactive groups are passed over at no cost; a group of length 0 lets the next start
/// in the same frame.
/// </summary>
public sealed class CutSceneManager : Component
{
    public const string ACTORS_NAME = "Actors";

    /// <summary>Play by itself once the scene has started.</summary>
    public bool is_awake_start;

    public bool is_active;

    /// <summary>Seconds since <see cref="play"/>.</summary>
    public float _time;

    private Routine? _running;

    protected override void Start()
    {
        if (is_awake_start) play(null);
    }

    protected override void Update()
    {
        if (is_active) _time += Time.deltaTime;
    }

    /// <summary>Runs the groups from the first; <paramref name="callback"/> is called once after the last one's length.</summary>
    public void play(Action? callback)
    {
        _time = 0f;
        is_active = true;
        StopCoroutine(_running);
        _running = StartCoroutine(_activateActors(() => callback?.Invoke()));
    }

    public float getTime() => _time;

    private IEnumerator _activateActors(Action callback)
    {
        Transform? actors = transform.Find(ACTORS_NAME);
        if (actors == null)
        {
            Debug.LogWarning($"Cut scene '{QuobUtilityManager.getPathFromRoot(transform)}' has no child \"{ACTORS_NAME}\": nothing to play.");
        }
        else
        {
            foreach (Transform child in actors.children.ToArray())
            {
                GameObject o = child.gameObject;
                if (o.isDestroyed || !o.activeSelf) continue;
                CutSceneGroup? group = o.GetComponent<CutSceneGroup>();
                if (group == null)
                {
                    Debug.LogWarning($"Cut scene group '{QuobUtilityManager.getPathFromRoot(child)}' has no CutSceneGroup: passed over.");
                    continue;
                }
                group.startGroup();
                float length = group.getFinishTime();
                // No wait at all for an empty group: even a zero wait would resume a frame later.
                if (length > 0f) yield return new WaitForSeconds(length);
            }
        }
        callback();
    }
}
