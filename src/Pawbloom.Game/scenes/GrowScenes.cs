using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Desktop;
using Pawbloom.Game.Dressup;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Notify;
using Pawbloom.Game.Park;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Scenes;

/// <summary>The game's scenes by build name, and what each holds.</summary>
public static class GrowScenes
{
    public const string ROOM = GrowSceneChanger.ROOM;
    public const string PARK = GrowSceneChanger.PARK;
    public const string OPENING = GrowSceneChanger.OPENING;
    public const string DESKTOP = GrowSceneChanger.DESKTOP;

    /// <summary>The scene the game starts in: the opening, which goes on to the room at once once it has been seen.</summary>
    public const string FIRST_SCENE = OPENING;

    public static void register(Runtime runtime)
    {
        GrowTemplates.register(runtime);
        PlayItemTemplates.register(runtime);
        FoodTemplates.register(runtime);
        DecorationTemplates.register(runtime);
        // What was wrong with the save at start, and whether saving keeps failing, over whichever scene is up.
        GrowSaveNoticeBuilder.registerWith(runtime);
        // What the host asks of the game: the player's lighter frame rate and picture, and keys for looking at the game as it runs.
        GrowSettingManager.applyStoredFrameRate(runtime);
        GrowSettingManager.applyStoredRenderQuality(runtime);
        // The texts' language before any scene shows one.
        GrowSettingManager.applyStoredLanguage(runtime);
        runtime.debugCommands.Register("audio panel", "F1", () => AudioService.Instance.DebugMode = !AudioService.Instance.DebugMode);
        runtime.debugCommands.Register(GrowShowcase.COMMAND, "F2", GrowShowcase.queueSamples);
        runtime.scenes.Register(ROOM, buildRoom);
        // The park the walk leads to; the puppy's own walk there is built on it.
        runtime.scenes.Register(PARK, () => GrowParkBuilder.build(runtime, fitView, dressForWalk));
        // The opening's cut scene, once per install; it hands over to the room.
        runtime.scenes.Register(OPENING, () => GrowOpeningBuilder.build(runtime));
        // The puppy out on the desktop, in the host's small see-through window.
        runtime.scenes.Register(DESKTOP, () => GrowDesktopBuilder.build(runtime, dressForWalk));
    }

    private static void buildRoom()
    {
        GrowModel model = GrowRoomBuilder.buildGrowModel();

        Camera cam = GrowRoomBuilder.build(Runtime.Require());
        fitView(cam.gameObject);
        new GameObject("GestureManager").AddComponent<GestureManager>();
        GameObject puppy = GrowRoomBuilder.buildPuppy(model.param.scale);
        PuppyCamera follow = cam.gameObject.AddComponent<PuppyCamera>();
        follow.position = new Vector3(0f, 0f, -2.6f);
        follow.minZ = -1.7f;
        // After the camera and the gesture recogniser: the controller looks them up when it is created.
        new GameObject("PuppyPlayItemManager").AddComponent<PuppyPlayItemManager>().itemPrefabs = PlayItemTemplates.load(Runtime.Require());
        GrowRoomBuilder.addPuppyBehaviour(puppy);

        new GameObject("RewardModel").AddComponent<_Reward.RewardModel>();
        // The wardrobe restores what is worn once the scene has started, when the puppy's renderer listens.
        new GameObject("DecorationModel").AddComponent<Decoration.DecorationModel>();
        Decoration.DecorationGachaManager gacha = new GameObject("DecorationGachaManager").AddComponent<Decoration.DecorationGachaManager>();
        // After the wardrobe: the renderer finds it when it is created.
        dressPuppy(puppy);
        GrowFoodManager food = new GameObject("GrowFoodManager").AddComponent<GrowFoodManager>();
        food.foodPrefabs = new[] { FoodTemplates.load(Runtime.Require(), FoodTemplates.DOG_BOWL) };
        new GameObject("GrowItemManager").AddComponent<GrowItemManager>().itemCircle = FoodTemplates.load(Runtime.Require(), FoodTemplates.ITEM_CIRCLE);
        new GameObject("GrowDegreeManager").AddComponent<GrowDegreeManager>();
        // The voice input, then the settings that switch it on and set the volume.
        new GameObject("MicInput").AddComponent<MicInput>();
        cam.gameObject.AddComponent<AudioListener>();
        cam.gameObject.AddComponent<GrowAudioListenerControl>();
        new GameObject("GrowSettingManager").AddComponent<GrowSettingManager>();

        Canvas canvas = UIBuild.canvas("Canvas");
        GrowHudBuilder.buildStatusView(canvas.transform, out Button degreeButton);
        GrowHudBuilder.buildButtons(canvas.transform);
        GrowHudBuilder.buildReactionView(canvas, new Vector2(0f, -140f), 1f);
        GrowDegreeListView titles = GrowHudBuilder.buildDegreeListView(canvas.transform);
        degreeButton.onClick.AddListener(titles.show);
        PuppySettingUIManager settings = GrowSettingBuilder.build(canvas.transform);
        Decoration.DecorationUIManager dressUp = DecorationMenuBuilder.build(canvas.transform);
        GrowDiaryView diary = GrowDiaryBuilder.build(canvas.transform);

        GrowHudBuilder.buildWatchModeCanvas();
        // After both canvases: the display looks its parts up by name when it is created.
        PuppyRoomUIManager hud = new GameObject("PuppyRoomUIManager").AddComponent<PuppyRoomUIManager>();
        GrowHudBuilder.bind(hud, canvas.transform);
        hud.settingUI = settings;
        hud.diaryUI = diary;
        hud.decorationUI = dressUp;
        hud.gachaManager = gacha;
        buildLoadingView();
        // Before the lifecycle: the strip is set up once the scene has started, and must be so by the time
        // "onBoot" queues the boot notices, or the second one put at the head would be shown first.
        new GameObject("GrowTickerManager").AddComponent<GrowTickerManager>();
        new GameObject("GrowServerNotifyModel").AddComponent<GrowServerNotifyModel>();
        new GameObject("GrowNoticeManager").AddComponent<GrowNoticeManager>();
        hud.appManager = new GameObject("GrowAppManager").AddComponent<GrowAppManager>();

        // After the canvas: the dialog view is put under it when the manager is created.
        new GameObject("GrowDialogManager").AddComponent<GrowDialogManager>();
        // A player who comes to the room without the opening on a first start is asked the language here.
        new GameObject("GrowLanguageQuestion").AddComponent<GrowLanguageQuestion>().askOnStart = true;
        // Last of those that answer "onBoot": the tutorial's dialogs queue behind the boot notices.
        new GameObject("GrowTutorialManager").AddComponent<GrowTutorialManager>();
        GrowShareBuilder.build();
        GrowYearBuilder.build(canvas);
        new GameObject("GrowBackKey").AddComponent<GrowBackKey>();
    }

    /// <summary>The 3D view letterboxes to 9:16 like the canvas.</summary>
    private static void fitView(GameObject camera) => camera.AddComponent<Quob.AspectFitCamera>();

    /// <summary>Puts on the puppy what renders the worn hat and bandana at its model's attach points.</summary>
    private static void dressPuppy(GameObject puppy)
    {
        PuppyBody? body = puppy.GetComponent<PuppyBody>();
        Decoration.DecorationRenderer renderer = puppy.AddComponent<Decoration.DecorationRenderer>();
        renderer.hatPosition = body?.hatPoint;
        renderer.bandanaPosition = body?.bandanaPoint;
    }

    /// <summary>The walk shows what the puppy wears at home: the wardrobe restores it once the park has started.</summary>
    private static void dressForWalk(GameObject puppy)
    {
        new GameObject("DecorationModel").AddComponent<Decoration.DecorationModel>();
        dressPuppy(puppy);
    }

    /// <summary>The curtain that slides over the room while an interstitial is shown; it rests below the screen.</summary>
    private static void buildLoadingView()
    {
        Canvas top = UIBuild.canvas("LoadingCanvas", sortingOrder: 20000);
        Image cover = UIBuild.panel(top.transform, "LoadingView", UIBuild.Center, Vector2.Zero, Vector2.Zero, Graphic.Rgb(252, 226, 204));
        cover.rectTransform.Stretch(-400f);
        // A paw print: one pad and four toes.
        Vector4 pawColor = Graphic.Rgb(236, 150, 120);
        UIBuild.panel(cover.transform, "PawPad", UIBuild.Center, new Vector2(0f, 40f), new Vector2(96f, 80f), pawColor, radius: 40f);
        float[][] toes = { new[] { -62f, 100f }, new[] { -22f, 128f }, new[] { 22f, 128f }, new[] { 62f, 100f } };
        for (int i = 0; i < toes.Length; i++)
            UIBuild.panel(cover.transform, "PawToe" + i, UIBuild.Center, new Vector2(toes[i][0], toes[i][1]), new Vector2(36f, 42f), pawColor, radius: 18f);
        Text wait = UIBuild.label(cover.transform, "LoadingLabel", UIBuild.Center, new Vector2(0f, -60f), new Vector2(500f, 60f), "すこしまってね…", 32f, bold: true);
        wait.alignment = TextAnchor.MiddleCenter;
        wait.color = Graphic.Rgb(140, 80, 56);
        cover.gameObject.AddComponent<LoadingView>();
    }
}
