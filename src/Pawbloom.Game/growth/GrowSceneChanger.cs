using Pawbloom.Platform;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Growth;

/// <summary>Loads scenes by the game's logical names ("room", "park", "opening").</summary>
public static class GrowSceneChanger
{
    /// <summary>The build's scene for a logical name; any other name is taken as a scene name itself.</summary>
    public static string resolve(string s)
    {
        // Applied in turn, each test on the result of the previous one.
        if (s == "room") s = GrowScenes.ROOM;
        if (s == "park") s = GrowScenes.PARK;
        if (s == "opening") s = GrowScenes.OPENING;
        return s;
    }

    public static void load(string s) => Runtime.Require().scenes.LoadScene(resolve(s));
}
