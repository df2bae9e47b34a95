using System.Numerics;
using Pawbloom.Platform;

/// <summary>The game's scenes by build name, and what each holds.</summary>
public static class GrowScenes
{
    public const string ROOM = "room_for_release";
    public const string PARK = "park_dev_mirdo";
    public const string OPENING = "opening_dev_vosa";

    /// <summary>The scene a fresh start opens.</summary>
    public const string FIRST_SCENE = ROOM;

    public static void register(Runtime runtime)
    {
        runtime.scenes.Register(ROOM, buildRoom);
    }

    private static void buildRoom()
    {
        new GameObject("GrowModel").AddComponent<GrowModel>();

        var canvas = new GameObject("Canvas");
        var status = new GameObject("StatusView");
        status.transform.SetParent(canvas.transform, false);
        status.transform.localPosition = new Vector3(48f, 96f, 0f);
        var values = new GameObject("ValueLabels");
        values.transform.SetParent(status.transform, false);
        values.AddComponent<GrowStatusView>();
    }
}
