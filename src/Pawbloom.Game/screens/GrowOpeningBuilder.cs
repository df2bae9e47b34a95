using System.Numerics;
using MovieMaker;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The opening scene: the manager first, which on a later launch asks for the room at once — then nothing else
/// is built, so no frame of the opening is ever drawn. On the first launch, the stage (the room on a bright
/// morning, the puppy waiting outside the picture, the lines, the title, the skip button) and the cut scene read
/// from its file, whose acts refer to the stage's objects by name.
/// </summary>
public static class GrowOpeningBuilder
{
    public const string CUT_SCENE_FILE = "CutScenes/opening";
    public const string CUT_SCENE_NAME = "CutScene";
    public const string STAGE_CANVAS = "OpeningCanvas";
    public const string SKIP_BUTTON = "SkipButton";

    /// <summary>Where the puppy waits before it walks in: left of the picture, at the room's front.</summary>
    public static readonly Vector3 PUPPY_START = new(-1.7f, 0f, -0.2f);

    private static readonly Vector4 INK = Graphic.Rgb(112, 72, 52);

    public static void build(Runtime runtime, string cutSceneFile = CUT_SCENE_FILE)
    {
        PuppyOpeningManager manager = new GameObject("PuppyOpeningManager").AddComponent<PuppyOpeningManager>();
        if (manager.isHandingOver) return;

        List<GameObject> stage = buildStage(runtime, manager);
        new GameObject("GrowBackKey").AddComponent<GrowBackKey>();

        CutSceneFile.Scene? file = CutSceneFile.load(runtime.resources, cutSceneFile);
        if (file != null) CutSceneFile.build(file, CUT_SCENE_NAME, name => find(stage, name), runtime.resources);

        // A first start on a system not in Japanese asks for the language over the stage before anything plays.
        if (GrowLanguageQuestion.isNeeded(runtime))
        {
            UIBuild.canvas(GrowDialogManager.CANVAS_NAME, sortingOrder: QUESTION_SORTING_ORDER);
            new GameObject("GrowDialogManager").AddComponent<GrowDialogManager>();
            manager.languageQuestion = new GameObject("GrowLanguageQuestion").AddComponent<GrowLanguageQuestion>();
        }
    }

    /// <summary>The language question's canvas lies over the stage's.</summary>
    public const int QUESTION_SORTING_ORDER = 30;

    /// <summary>The stage's root objects, in which the cut scene's actors are looked up by name.</summary>
    private static List<GameObject> buildStage(Runtime runtime, PuppyOpeningManager manager)
    {
        var before = new HashSet<GameObject>(runtime.scenes.activeScene.rootObjects);
        // Raising has begun as the puppy arrives: a game closed or minimised now keeps it as the room would.
        GrowRoomBuilder.buildGrowModel();
        Camera cam = GrowRoomBuilder.build(runtime);
        cam.gameObject.AddComponent<Quob.AspectFitCamera>();
        // Morning: a little brighter and cooler than the room's afternoon.
        runtime.renderSettings.ambientLight = new Vector4(0.62f, 0.58f, 0.56f, 1f);
        Light sun = GameObject.FindObjectOfType<Light>()!;
        sun.color = new Vector4(1f, 0.95f, 0.86f, 1f);

        GameObject puppy = GrowRoomBuilder.buildPuppy(GrowDefine.SCALE_MIN);
        puppy.transform.position = PUPPY_START;
        puppy.transform.rotation = MathUtil.Euler(0f, 63f, 0f);

        Canvas canvas = UIBuild.canvas(STAGE_CANVAS, sortingOrder: 10);
        // A soft card behind the lines keeps them readable over the wall, the window and the plant; the cut
        // scene fades it in with the first line and out with the title.
        Image caption = UIBuild.panel(canvas.transform, "Caption", UIBuild.Center, new Vector2(0f, 330f), new Vector2(600f, 150f), Graphic.Rgb(255, 250, 242, 0), radius: 40f);
        caption.raycastTarget = false;
        // Lines sit high, over the light wall, clear of the skip button's corner.
        line(canvas.transform, "Line1", "ある はれた日のこと…");
        line(canvas.transform, "Line2", "あたらしい おうちに{br}こいぬが やってきました");
        line(canvas.transform, "Line3", "これから よろしくね！");

        // Beside the head as the camera has come close (see "CameraToPuppy" in the cut scene).
        Text heart = UIBuild.label(canvas.transform, "Heart", UIBuild.Center, new Vector2(110f, -50f), new Vector2(120f, 120f), "♥", 96f, bold: true);
        heart.alignment = TextAnchor.MiddleCenter;
        heart.color = Graphic.Rgb(240, 104, 138);
        heart.transform.localScale = new Vector3(0.01f);
        heart.gameObject.SetActive(false);

        // The curtain covers the stage as it opens and becomes the title card's ground at the end.
        Image curtain = UIBuild.panel(canvas.transform, "Curtain", UIBuild.Center, Vector2.Zero, Vector2.Zero, Graphic.Rgb(255, 246, 236));
        curtain.rectTransform.Stretch(-400f);
        curtain.raycastTarget = false;

        RectTransform title = UIBuild.node(canvas.transform, "Title", UIBuild.Center, new Vector2(0f, 290f), new Vector2(560f, 300f));
        Text logo = UIBuild.label(title.transform, "TitleLogo", UIBuild.Center, new Vector2(0f, 40f), new Vector2(560f, 130f), "Pawbloom", 92f, bold: true);
        logo.alignment = TextAnchor.MiddleCenter;
        logo.color = Graphic.Rgb(236, 128, 108, 0);
        Text kana = UIBuild.label(title.transform, "TitleKana", UIBuild.Center, new Vector2(0f, -70f), new Vector2(560f, 70f), "ぽーぶるーむ", 40f, bold: true);
        kana.alignment = TextAnchor.MiddleCenter;
        kana.color = new Vector4(INK.X, INK.Y, INK.Z, 0f);
        title.transform.localScale = new Vector3(0.85f);
        title.gameObject.SetActive(false);

        skipButton(canvas.transform, manager);

        return runtime.scenes.activeScene.rootObjects.Where(o => !before.Contains(o)).ToList();
    }

    private static void line(Transform canvas, string name, string text)
    {
        Text t = UIBuild.label(canvas, name, UIBuild.Center, new Vector2(0f, 330f), new Vector2(580f, 140f), text.Replace("{br}", "\n"), 36f, bold: true);
        t.alignment = TextAnchor.MiddleCenter;
        t.color = INK;
        t.gameObject.AddComponent<TextReveal>().charactersPerSecond = 12f;
        t.gameObject.SetActive(false);
    }

    /// <summary>Always on screen, top right; drawn over the curtain.</summary>
    private static void skipButton(Transform canvas, PuppyOpeningManager manager)
    {
        var corner = new Vector2(1f, 1f);
        Image pill = UIBuild.panel(canvas, SKIP_BUTTON, corner, new Vector2(-20f, -20f), new Vector2(150f, 58f), Graphic.Rgb(255, 252, 246, 235), radius: 29f);
        pill.outlineWidth = 3f;
        pill.outlineColor = Graphic.Rgb(236, 170, 140);
        pill.gameObject.AddComponent<Button>().onClick.AddListener(manager.skip);
        Text caption = UIBuild.label(pill.transform, "Caption", UIBuild.Center, Vector2.Zero, new Vector2(150f, 58f), "スキップ", 24f, bold: true);
        caption.alignment = TextAnchor.MiddleCenter;
        caption.color = INK;
    }

    /// <summary>A stage object by name, inactive ones included (the cut scene shows them), depth first.</summary>
    private static GameObject? find(List<GameObject> roots, string name)
    {
        foreach (GameObject root in roots)
        {
            GameObject? found = findIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? findIn(GameObject o, string name)
    {
        if (o.name == name) return o;
        foreach (Transform child in o.transform.children)
        {
            GameObject? found = findIn(child.gameObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
