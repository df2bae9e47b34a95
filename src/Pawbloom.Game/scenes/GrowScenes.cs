using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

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

    private static Text label(Transform parent, string name, Vector3 at, string text, float size, bool bold)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        Text t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        return t;
    }

    private static void buildRoom()
    {
        new GameObject("GrowModel").AddComponent<GrowModel>();

        var canvas = new GameObject("Canvas");
        var status = new GameObject("StatusView");
        status.transform.SetParent(canvas.transform, false);
        status.transform.localPosition = new Vector3(56f, 88f, 0f);

        Text title = label(status.transform, "TitleLabel", new Vector3(0f, 0f, 0f), "こいぬのようす", 30f, true);
        title.color = new Vector4(0.62f, 0.36f, 0.26f, 1f);

        var headers = new GameObject("HeaderLabels");
        headers.transform.SetParent(status.transform, false);
        headers.transform.localPosition = new Vector3(0f, 64f, 0f);
        string[] names = { "なまえ", "にっすう", "たいじゅう", "まんぷく" };
        for (int i = 0; i < names.Length; i++)
        {
            Text h = label(headers.transform, "HeaderLabel" + i, new Vector3(0f, i * 56f, 0f), names[i], 26f, false);
            h.color = new Vector4(0.55f, 0.45f, 0.4f, 1f);
        }

        var values = new GameObject("ValueLabels");
        values.transform.SetParent(status.transform, false);
        values.transform.localPosition = new Vector3(190f, 64f, 0f);
        values.AddComponent<GrowStatusView>();
        foreach (Text t in values.GetComponentsInChildren<Text>())
        {
            t.bold = true;
            t.fontSize = 28f;
        }
    }
}
