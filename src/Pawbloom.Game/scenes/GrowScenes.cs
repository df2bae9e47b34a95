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

    private static void buildRoom()
    {
        new GameObject("GrowModel").AddComponent<GrowModel>();

        Canvas canvas = UIBuild.canvas("Canvas");
        Image card = UIBuild.panel(canvas.transform, "StatusView", UIBuild.TopCenter, new Vector2(0f, -60f), new Vector2(584f, 330f),
            Graphic.Rgb(255, 252, 247, 240), radius: 28f);
        card.outlineWidth = 3f;
        card.outlineColor = Graphic.Rgb(226, 170, 140);

        Text title = UIBuild.label(card.transform, "TitleLabel", UIBuild.TopLeft, new Vector2(28f, -24f), new Vector2(520f, 40f), "こいぬのようす", 30f, bold: true);
        title.color = Graphic.Rgb(158, 92, 66);

        RectTransform headers = UIBuild.node(card.transform, "HeaderLabels", UIBuild.TopLeft, new Vector2(28f, -88f), new Vector2(160f, 224f));
        string[] names = { "なまえ", "にっすう", "たいじゅう", "まんぷく" };
        for (int i = 0; i < names.Length; i++)
        {
            Text h = UIBuild.label(headers.transform, "HeaderLabel" + i, UIBuild.TopLeft, new Vector2(0f, -i * GrowStatusView.ROW_HEIGHT), new Vector2(160f, 44f), names[i], 26f);
            h.color = Graphic.Rgb(140, 115, 102);
        }

        RectTransform values = UIBuild.node(card.transform, "ValueLabels", UIBuild.TopLeft, new Vector2(200f, -86f), new Vector2(360f, 224f));
        values.gameObject.AddComponent<GrowStatusView>();
    }
}
