using System.Collections;
using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>Timed callbacks that die with the scene, and the scene path of an object.</summary>
public sealed class QuobUtilityManager : SingletonComponent<QuobUtilityManager>
{
    /// <summary>Calls <paramref name="callback"/> once after <paramref name="time"/> seconds of game time; 0 or less means the next frame.</summary>
    public Routine wait(float time, Action callback) => StartCoroutine(_wait(time, callback));

    private static IEnumerator _wait(float time, Action callback)
    {
        if (time > 0f) yield return new WaitForSeconds(time);
        else yield return null;
        callback();
    }

    /// <summary>"Root/Parent/Name": the names from the scene root down to <paramref name="t"/>.</summary>
    public static string getPathFromRoot(Transform t)
    {
        string path = "";
        for (Transform? p = t.parent; p != null; p = p.parent) path = p.name + "/" + path;
        return path + t.name;
    }
}
