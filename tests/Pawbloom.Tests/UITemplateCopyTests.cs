/*
 * Builds interface templates in code, registers them under a path and checks what comes out of the
 * copies. The first test makes two copies of one settings row, compares the second with the values
 * BuildRow set, uses Inside to show that its references stay within it, then changes it and reads
 * the first. The second test registers a specially marked button template and lets a dialog
 * manager build its buttons. In both, the templates are registered before anything asks for a
 * copy.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>Interface copies are made from templates, so every widget of a view and its wiring come along.</summary>
public sealed class UITemplateCopyTests
{
    private const string ROW_PATH = "UIs/TestSettingsRow";

    // A settings row with one of each widget that a hand-written copy tends to forget, each wired to its own children.
    private static GameObject BuildRow()
    {
        RectTransform root = UIBuild.node(null, "Row", UIBuild.Center, Vector2.Zero, new Vector2(600f, 400f));

        Image box = UIBuild.panel(root.transform, "Mute", UIBuild.Center, Vector2.Zero, new Vector2(40f, 40f), Vector4.One);
        Image check = UIBuild.panel(box.transform, "Check", UIBuild.Center, Vector2.Zero, new Vector2(30f, 30f), Vector4.One);
        Toggle toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        // Values here differ from those of a fresh widget, so a copy that lost them is noticed. A
        // new toggle is off, which is why this one is on.
        toggle.isOn = true;

        Image track = UIBuild.panel(root.transform, "Volume", UIBuild.Center, Vector2.Zero, new Vector2(300f, 20f), Vector4.One);
        Image fill = UIBuild.panel(track.transform, "Fill", UIBuild.Center, Vector2.Zero, new Vector2(300f, 20f), Vector4.One);
        RectTransform handle = UIBuild.node(track.transform, "Handle", UIBuild.Center, Vector2.Zero, new Vector2(20f, 20f));
        Slider slider = track.gameObject.AddComponent<Slider>();
        // The range is set before the value: 7 fits under a maximum of 10, while a fresh slider
        // only reaches 1.
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        slider.fillImage = fill;
        slider.handleRect = handle;
        slider.value = 7f;

        Image field = UIBuild.panel(root.transform, "Name", UIBuild.Center, Vector2.Zero, new Vector2(300f, 50f), Vector4.One);
        Text typed = UIBuild.label(field.transform, "Text", UIBuild.Center, Vector2.Zero, new Vector2(300f, 50f), "", 24f);
        Text hint = UIBuild.label(field.transform, "Placeholder", UIBuild.Center, Vector2.Zero, new Vector2(300f, 50f), "なまえ", 24f);
        InputField input = field.gameObject.AddComponent<InputField>();
        input.textComponent = typed;
        input.placeholder = hint;
        input.characterLimit = 8;
        input.text = "ポチ";

        RectTransform window = UIBuild.node(root.transform, "List", UIBuild.Center, Vector2.Zero, new Vector2(300f, 200f));
        // The content is 900 high in a window of 200, so 700 of it lies outside and there is
        // something to scroll.
        RectTransform content = UIBuild.node(window.transform, "Content", UIBuild.TopCenter, Vector2.Zero, new Vector2(300f, 900f));
        ScrollRect scroll = window.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = window;
        scroll.inertia = false;
        scroll.scrollSensitivity = 25f;

        return root.gameObject;
    }

    private static bool Inside(Component part, GameObject copy)
    {
        // Climbs from the part's own transform upwards, so a part sitting on the copy itself
        // counts as inside. A part of the other copy passes the shared canvas, runs out of parents
        // and gives false.
        for (Transform? t = part.transform; t != null; t = t.parent)
            if (t.gameObject == copy) return true;
        return false;
    }

    [Fact]
    public void A_copied_view_keeps_its_toggle_slider_input_field_and_scroll_view_each_wired_to_its_own_children()
    {
        var host = new HeadlessHost();
        host.runtime.rethrowExceptions = true;
        host.runtime.resources.RegisterTemplate(ROW_PATH, BuildRow);
        Canvas canvas = new GameObject(host.runtime, "Canvas").AddComponent<Canvas>();

        GameObject first = PrefabFinder.getPrefab(ROW_PATH)!.Instantiate(canvas.transform);
        // Both copies hang under one canvas. This one is inspected and changed, the first is only
        // read at the end for comparison.
        GameObject copy = PrefabFinder.getPrefab(ROW_PATH)!.Instantiate(canvas.transform);

        Toggle? toggle = copy.transform.Find("Mute")?.gameObject.GetComponent<Toggle>();
        Slider? slider = copy.transform.Find("Volume")?.gameObject.GetComponent<Slider>();
        InputField? input = copy.transform.Find("Name")?.gameObject.GetComponent<InputField>();
        ScrollRect? scroll = copy.transform.Find("List")?.gameObject.GetComponent<ScrollRect>();
        // A missing child or component turns the lookup above into null, so these checks come
        // before any value is read.
        Assert.NotNull(toggle);
        Assert.NotNull(slider);
        Assert.NotNull(input);
        Assert.NotNull(scroll);

        Assert.True(toggle.isOn);
        Assert.Equal((10f, true, 7f), (slider.maxValue, slider.wholeNumbers, slider.value));
        Assert.Equal(("ポチ", 8), (input.text, input.characterLimit));
        Assert.Equal((false, 25f), (scroll.inertia, scroll.scrollSensitivity));
        Assert.Equal("なまえ", input.placeholder!.text);

        // Wired to the copy's own parts, never back into another copy.
        Assert.All(new Component?[] { toggle.graphic, slider.fillImage, slider.handleRect, input.textComponent, input.placeholder, scroll.content },
            part => Assert.True(part != null && Inside(part, copy)));

        // Copies share no state: moving one leaves the other as the template made it.
        slider.value = 2f;
        toggle.isOn = false;
        input.text = "ハチ";
        // 7, on and ポチ are what BuildRow set. A copy sharing state with the other would show 2,
        // off and ハチ here.
        Assert.Equal(7f, first.transform.Find("Volume")!.gameObject.GetComponent<Slider>()!.value);
        Assert.True(first.transform.Find("Mute")!.gameObject.GetComponent<Toggle>()!.isOn);
        Assert.Equal("ポチ", first.transform.Find("Name")!.gameObject.GetComponent<InputField>()!.text);
    }

    [Fact]
    public void Dialog_buttons_are_built_whole_from_the_button_template()
    {
        using var room = new ScreenPiecesRoom(loadRoom: false);
        room.runtime.resources.RegisterTemplate(GrowTemplates.DIALOG_VIEW, GrowTemplates.buildDialogView);
        // A button with parts the view's hidden "BaseButton" does not have: only a build from the template has them.
        room.runtime.resources.RegisterTemplate("UIs/DialogButton", () =>
        {
            // Starts from the normal dialog button and only adds to it, so the label and button
            // parts the dialog needs are still there.
            GameObject button = GrowTemplates.buildDialogButton();
            UIBuild.panel(button.transform, "Badge", UIBuild.Center, Vector2.Zero, new Vector2(20f, 20f), Vector4.One);
            button.AddComponent<Toggle>();
            return button;
        });
        FrameKit.Load(room.host, "dialog", () =>
        {
            UIBuild.canvas("Canvas");
            new GameObject("GrowDialogManager").AddComponent<GrowDialogManager>();
        });
        // The manager is created by the scene callback above, so its instance is fetched only
        // after the load.
        GrowDialogManager dm = GrowDialogManager.Instance;
        // The message is only queued here. The step that follows gives the manager a frame to show
        // it and make the buttons.
        dm.addTail(GrowDialogManager.create().setMessage("どっち？").setButtons(new[] { "はい", "いいえ" }));
        room.host.Step();

        // The hidden base button sits among the same children, so it is left out along with
        // inactive and destroyed ones. What remains is what the player sees.
        List<GameObject> shown = dm.buttons!.children
            .Where(c => c.gameObject != dm.baseButton && c.gameObject.activeSelf && !c.gameObject.isDestroyed)
            .Select(c => c.gameObject)
            .ToList();
        // Compares the order as well as the texts: the buttons must stand in the order given to
        // setButtons.
        Assert.Equal(new[] { "はい", "いいえ" }, shown.Select(b => b.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text));
        Assert.All(shown, b =>
        {
            Assert.NotNull(b.transform.Find("Badge"));
            Assert.NotNull(b.GetComponent<Toggle>());
            Assert.NotNull(b.GetComponent<Button>());
        });
    }
}
