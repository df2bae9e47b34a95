using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// Throws toys into the room: a template drawn from <see cref="itemPrefabs"/> is made, launched from under the
/// camera toward the chosen point, and "onCreatePlayItem" tells the puppy there is something to fetch.
/// </summary>
public sealed class PuppyPlayItemManager : Component
{
    /// <summary>Height at which toys are launched and aimed.</summary>
    public const float LAUNCH_HEIGHT = 0.2f;

    /// <summary>The toys to choose from; each carries a dynamic rigid body and a <see cref="PlayItem"/>.</summary>
    public Prefab[] itemPrefabs = Array.Empty<Prefab>();

    // Oldest first. A toy that rolled out of reach stays in the room, so the fetch must not pick by a scene search.
    private readonly List<GameObject> _thrown = new();

    /// <summary>The toy button: a toy toward a random point in the middle of the room.</summary>
    public GameObject? createPlayItemObject() =>
        createPlayItemObject(new Vector3(GameRandom.Range(-1f, 1f), LAUNCH_HEIGHT, GameRandom.Range(-0.5f, 0.5f)));

    /// <summary>A toy thrown toward <paramref name="position"/> at launch height; the new toy, or none without templates.</summary>
    public GameObject? createPlayItemObject(Vector3 position)
    {
        if (itemPrefabs.Length == 0)
        {
            Debug.LogWarning("PuppyPlayItemManager: no toy templates, nothing thrown");
            return null;
        }
        Prefab prefab = itemPrefabs[GameRandom.Range(0, itemPrefabs.Length)];
        GameObject ball = prefab.Instantiate();
        _thrown.RemoveAll(static t => t.isDestroyed);
        _thrown.Add(ball);
        _ball(ball, new Vector3(position.X, LAUNCH_HEIGHT, position.Z));
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onCreatePlayItem);
        return ball;
    }

    /// <summary>The most recently thrown toy still in the room, or none.</summary>
    public GameObject? getNewestPlayItem()
    {
        for (int i = _thrown.Count - 1; i >= 0; i--)
        {
            GameObject toy = _thrown[i];
            if (toy.isDestroyed) _thrown.RemoveAt(i);
            else if (toy.activeInHierarchy) return toy;
        }
        return null;
    }

    /// <summary>Puts the toy under the camera and gives it the speed that would carry it to the point in half a second.</summary>
    public void _ball(GameObject ball, Vector3 position)
    {
        Vector3 start = Camera.main != null ? Camera.main.transform.position : Vector3.Zero;
        start.Y = LAUNCH_HEIGHT;
        ball.transform.position = start;
        Rigidbody? rb = ball.GetComponent<Rigidbody>();
        if (rb != null) rb.velocity = (position - start) * 2f;
    }
}
