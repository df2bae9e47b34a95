using Pawbloom.Platform;

namespace Pawbloom.Game.Growth;

/// <summary>Loads scenes by the game's logical names ("room", "park", "opening", "desktop").</summary>
public static class GrowSceneChanger
{
    // The build's scene names. The scene table registers its builders under these; the changer owns them so that
    // it needs nothing from the folder that puts the scenes together.
    public const string ROOM = "room_for_release";
    public const string PARK = "park_dev_mirdo";
    public const string OPENING = "opening_dev_vosa";
    public const string DESKTOP = "PuppyDesktop";

    /// <summary>The build's scene for a logical name; any other name is taken as a scene name itself.</summary>
    public static string resolve(string s)
    {
        // Applied in turn, each test on the result of the previous one.
        if (s == "room") s = ROOM;
        if (s == "park") s = PARK;
        if (s == "opening") s = OPENING;
        if (s == "desktop") s = DESKTOP;
        return s;
    }

    public static void load(string s) => Runtime.Require().scenes.LoadScene(resolve(s));
}
