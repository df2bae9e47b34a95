using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Decoration;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// The real program at the window sizes players meet, walked through the room, the titles, the settings, the
/// dress-up menu and the park with the mouse: every screen it comes to rest on, as drawn, keeps its controls and
/// texts clear of the advert strip and of the letterbox bars, and draws no text too small to read.
/// </summary>
[Collection(SerialCollection.NAME)]
public sealed class LayoutDesktopTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("layout-smoke");

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    private sealed record Box(float x, float y, float w, float h)
    {
        public static Box Of(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle());

        public bool Overlaps(Box o) => x < o.x + o.w - 0.5f && o.x < x + w - 0.5f && y < o.y + o.h - 0.5f && o.y < y + h - 0.5f;

        public bool Within(Box o) => x >= o.x - 0.5f && y >= o.y - 0.5f && x + w <= o.x + o.w + 0.5f && y + h <= o.y + o.h + 0.5f;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{x:F0},{y:F0} {w:F0}×{h:F0}]");
    }

    // Where the mouse goes, in canvas units: the room's buttons and each panel's close button once it is in place;
    // and each panel's close button as the layout report names it, to know the panel is up.
    private sealed record WalkTargets(Dictionary<string, Vector2> at, Dictionary<string, string> closeOf);

    private static WalkTargets ClickPoints()
    {
        using var room = new ScreenPiecesRoom();
        var points = new Dictionary<string, Vector2>();
        var closes = new Dictionary<string, string>();
        Vector2 CloseOf(string panelName, GameObject panel)
        {
            room.host.Run(1.0);
            RectTransform close = panel.GetComponentsInChildren<RectTransform>().First(r => r.gameObject.name == "CloseButton");
            var names = new List<string>();
            for (Transform? t = close.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
            names.Reverse();
            closes[panelName] = string.Join("/", names);
            return ScreenPiecesRoom.Centre(close);
        }
        foreach (string name in new[] { "DegreeButton", "DiaryButton", "SettingButton", "DecorationButton", "ParkButton" })
            points[name] = ScreenPiecesRoom.Centre(GameObject.FindObjectsOfType<Button>().First(b => b.gameObject.name == name).GetComponent<RectTransform>()!);
        GrowDegreeListView titles = GameObject.FindObjectOfType<GrowDegreeListView>(includeInactive: true)!;
        titles.show();
        points["TitlesClose"] = CloseOf("titles", titles.gameObject);
        titles.hide();
        GrowDiaryView diary = GameObject.FindObjectOfType<GrowDiaryView>(includeInactive: true)!;
        diary.show();
        points["DiaryClose"] = CloseOf("diary", diary.gameObject);
        diary.hide();
        PuppySettingUIManager settings = GameObject.FindObjectOfType<PuppySettingUIManager>()!;
        settings.show();
        points["SettingsClose"] = CloseOf("settings", settings.settingView!);
        settings.hide();
        DecorationUIManager menu = GameObject.FindObjectOfType<DecorationUIManager>()!;
        menu.show();
        points["DecorationClose"] = CloseOf("dress-up", menu.decorationView!);
        return new WalkTargets(points, closes);
    }

    // The real window walked through the room, the titles, the diary, the settings, the dress-up menu and the park, each
    // screen it rests on written to the report. Each click waits for the screen before it to come to rest in the
    // report at the window's size, and for its own screen after it (pressed again if a loaded machine swallowed
    // it), so a slow machine takes longer instead of clicking into a screen still on its way.
    private static (int code, string output) Walk(string screen, bool fullscreen, int width, int height, string lang, string data, string report,
        WalkTargets targets, string extra = "")
    {
        var reference = new Vector2(Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT);
        string size = $"\"window\":[{width},{height}]";
        string room = "/DegreeButton\"";
        string anyClose = "/CloseButton\"";
        string Panel(string name) => $"\"name\":\"{targets.closeOf[name]}\"";
        // Each click and what the report shows once it has worked (and must not show, for the room).
        (string click, string shows, string not)[] steps =
        {
            ("DegreeButton", Panel("titles"), ""), ("TitlesClose", room, anyClose),
            ("DiaryButton", Panel("diary"), ""), ("DiaryClose", room, anyClose),
            ("SettingButton", Panel("settings"), ""), ("SettingsClose", room, anyClose),
            ("DecorationButton", Panel("dress-up"), ""), ("DecorationClose", room, anyClose),
            ("ParkButton", "/HomeButton\"", ""),
        };
        string Step((string click, string shows, string not) s)
        {
            Vector2 p = Canvas.CanvasToScreen(targets.at[s.click], width, height, reference);
            return $"n=$(wc -l < \"$R\"); t=0; until [ $t -ge 3 ]; do xdotool mousemove --window \"$win\" {(int)p.X} {(int)p.Y} click 1; "
                + $"rests $n '{s.shows}' '{s.not}' 200 && break; t=$((t+1)); done";
        }
        // rests N SHOWS NOT TENTHS: a screen at the window's size, reported after line N, shows SHOWS and not NOT.
        string rests = "rests() { i=0; while [ $i -lt $4 ]; do "
            + $"if tail -n +$(($1 + 1)) \"$R\" | grep -F -- '{size}' | grep -F -- \"$2\" | if [ -n \"$3\" ]; then grep -v -F -- \"$3\"; else cat; fi | grep -q .; then return 0; fi; "
            + "sleep 0.1; i=$((i+1)); done; echo \"walk: no screen with $2 after line $1\" >&2; return 1; }; ";
        string script = $"R='{report}'; {rests}dotnet '{DesktopSmokeTests.DesktopDll()}' --data-dir '{data}' --layout-report '{report}' --lang {lang} --mute {extra} & game=$!; "
            + $"{DesktopSmokeTests.WaitUntilReady(data)}; win=$(xdotool search --name '^Pawbloom$' | head -1); xdotool mousemove --window \"$win\" 20 400; "
            + (fullscreen ? "xdotool key F11; " : "")
            // The room at rest at its size first: on a loaded machine the first frames (JIT, atlas) can swallow an early click.
            + $"rests 0 '{room}' '{anyClose}' 600; sleep 1; "
            + string.Join("; ", steps.Select(Step))
            + "; kill -TERM $game; wait $game";
        return DesktopSmokeTests.Run(screen, new Dictionary<string, string?>(), "sh", "-c", script);
    }

    // Every text of every screen the walk rests on, at the smallest window the game opens (270×480 on a 640×480
    // screen), in each language: its lines lie inside the box its label gives it (wrapped by words in English, by
    // phrases in Japanese) and none is left out.
    // "walk": the screens above; "showcase": the sample dialogs, tickers and heart meter over the room; "first": a
    // first start, the opening's lines and title card and the tutorial's dialogs that follow.
    [Theory]
    [InlineData("ja", "walk")]
    [InlineData("en", "walk")]
    [InlineData("ja", "showcase")]
    [InlineData("en", "showcase")]
    [InlineData("ja", "first")]
    [InlineData("en", "first")]
    public void At_the_smallest_window_every_text_fits_its_box_in_both_languages(string lang, string what)
    {
        string data = Path.Combine(_dir, $"fit-{lang}-{what}");
        if (what != "first")
        {
            SignedSave.Write(data,
            [
                new("grow_last_fullness_value", StoreValue.Of(40f)),
                new("grow_last_fullness_modified", StoreValue.Of(DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture))),
                .. TutorialSeen.Entries,
            ]);
        }
        string report = Path.Combine(_dir, $"fit-{lang}-{what}.jsonl");
        (int code, string output) = what == "walk"
            ? Walk("640x480", false, 270, 480, lang, data, report, ClickPoints())
            : DesktopSmokeTests.Run("640x480", new Dictionary<string, string?>(), "sh", "-c",
                $"dotnet '{DesktopSmokeTests.DesktopDll()}' --data-dir '{data}' --layout-report '{report}' --lang {lang} --mute {(what == "showcase" ? "--showcase" : "")} & game=$!; "
                + $"{DesktopSmokeTests.WaitUntilReady(data)}; sleep {(what == "showcase" ? 25 : 45)}; kill -TERM $game; wait $game");
        Assert.True(code == 0, $"exit code {code}\n{output}");

        var faults = new List<string>();
        var screens = new HashSet<string>();
        foreach (string line in File.ReadAllLines(report))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement state = doc.RootElement;
            int w = state.GetProperty("window")[0].GetInt32(), h = state.GetProperty("window")[1].GetInt32();
            if (w != 270 || h != 480) continue;
            var window = new Box(0f, 0f, w, h);
            screens.Add(string.Join("|", state.GetProperty("controls").EnumerateArray().Select(c => c.GetProperty("name").GetString()).Where(n => n!.EndsWith("CloseButton", StringComparison.Ordinal))));
            foreach (JsonElement t in state.GetProperty("texts").EnumerateArray())
            {
                string text = t.GetProperty("text").GetString()!;
                Box box = Box.Of(t.GetProperty("box")), lines = Box.Of(t.GetProperty("lines"));
                // A text that lies wholly off the window (a panel resting below it) is not seen.
                if (!lines.Overlaps(window)) continue;
                if (t.GetProperty("cut").GetBoolean()) faults.Add($"\"{text}\" is cut short in its box {box}");
                else if (!lines.Within(box)) faults.Add($"\"{text}\" {lines} spills out of its box {box}");
            }
        }
        Assert.True(screens.Count >= (what == "walk" ? 3 : 1), $"the {what} rested on only {screens.Count} kinds of screen at 270x480\n{output}");
        Assert.True(faults.Count == 0, $"{lang}:\n" + string.Join("\n", faults.Distinct()));
    }

    [Theory]
    [InlineData("1366x768", false, 389, 691)]
    [InlineData("1280x1100", false, 540, 960)]
    [InlineData("1920x1080", true, 1920, 1080)]
    public void Every_screen_the_real_window_rests_on_keeps_clear_of_the_advert_strip_and_draws_readable_texts(string screen, bool fullscreen, int width, int height)
    {
        WalkTargets points = ClickPoints();
        // Fed, but not so full that it may be found asleep (a sleeping puppy does not go for a walk).
        string data = Path.Combine(_dir, "data");
        SignedSave.Write(data,
        [
            new("grow_last_fullness_value", StoreValue.Of(40f)),
            new("grow_last_fullness_modified", StoreValue.Of(DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture))),
            .. TutorialSeen.Entries,
        ]);
        string report = Path.Combine(_dir, "layout.jsonl");
        (int code, string output) = Walk(screen, fullscreen, width, height, "ja", data, report, points);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        var seen = new HashSet<string>();
        var faults = new List<string>();
        float smallest = float.MaxValue;
        string? parkPicture = null;
        Box? home = null, parkBanner = null;
        string[] lines = File.ReadAllLines(report);
        foreach (string line in lines)
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement state = doc.RootElement;
            int w = state.GetProperty("window")[0].GetInt32(), h = state.GetProperty("window")[1].GetInt32();
            // 13 px in the window a 1366×768 screen gets, 16 px from the default size up.
            float minimum = h < 900 ? 13f : 16f;
            var window = new Box(0f, 0f, w, h);
            Box picture = Box.Of(state.GetProperty("picture"));
            Box? banner = state.GetProperty("banner").ValueKind == JsonValueKind.Null ? null : Box.Of(state.GetProperty("banner"));
            int bannerOrder = state.GetProperty("bannerOrder").GetInt32();
            List<string> texts = state.GetProperty("texts").EnumerateArray().Select(t => t.GetProperty("text").GetString()!).ToList();
            bool atSize = w == width && h == height;
            if (atSize && banner != null)
            {
                if (texts.Contains("ごはん") && !texts.Contains("とじる")) seen.Add("room");
                if (texts.Contains("しょうごう") && texts.Contains("とじる")) seen.Add("titles");
                if (texts.Contains("せってい") && texts.Contains("とじる")) seen.Add("settings");
                if (texts.Contains("きせかえ") && texts.Contains("とじる")) seen.Add("dress-up");
                if (texts.Contains("おうちにかえる")) seen.Add("park");
            }

            foreach (JsonElement t in state.GetProperty("texts").EnumerateArray())
            {
                string text = t.GetProperty("text").GetString()!;
                float size = t.GetProperty("size").GetSingle();
                if (atSize) smallest = Math.Min(smallest, size);
                if (size < minimum - 0.01f) faults.Add($"{w}x{h}: \"{text}\" drawn {size:F1} px high, under {minimum} px");
                Check(w, h, $"\"{text}\"", Box.Of(t.GetProperty("rect")), t.GetProperty("order").GetInt32());
            }
            foreach (JsonElement c in state.GetProperty("controls").EnumerateArray())
            {
                string name = c.GetProperty("name").GetString()!;
                Box r = Box.Of(c.GetProperty("rect"));
                // A press-anywhere catcher (watch mode, the large photo) fills the whole picture on purpose.
                if (picture.Within(r)) continue;
                Check(w, h, name, r, c.GetProperty("order").GetInt32());
                if (atSize && banner != null && name.EndsWith("/HomeButton", StringComparison.Ordinal))
                {
                    home = r;
                    parkBanner = banner;
                    parkPicture = state.GetProperty("frame").GetString();
                }
            }

            void Check(int ww, int hh, string what, Box r, int order)
            {
                // What rests outside the window (a curtain below it) is not seen at all.
                if (r.w <= 0.5f || r.h <= 0.5f || !r.Overlaps(window)) return;
                if (banner != null && order < bannerOrder && r.Overlaps(banner)) faults.Add($"{ww}x{hh}: {what} {r} under the advert strip {banner}");
                else if (!r.Within(picture)) faults.Add($"{ww}x{hh}: {what} {r} reaches into the letterbox bars (picture {picture})");
            }
        }

        Assert.True(seen.SetEquals(new[] { "room", "titles", "settings", "dress-up", "park" }),
            $"at {width}x{height} with the advert strip up, the walk reached only: {string.Join(", ", seen)} ({lines.Length} screens)\n{output}");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
        Assert.True(smallest >= (height < 900 ? 13f : 16f), $"the smallest text is {smallest:F1} px high");

        // In the picture itself: the home button's face shows across its width, and the strip begins below it.
        Assert.NotNull(parkPicture);
        TestPng png = TestPng.Load(parkPicture!);
        Box b = home!;
        int y = (int)(b.y + b.h * 0.2f), face = 0, sampled = 0;
        for (int x = (int)(b.x + b.w * 0.2f); x < (int)(b.x + b.w * 0.8f); x++, sampled++)
        {
            var (r, g, bl, _) = png[x, y];
            if (Math.Abs(r - 246) < 30 && Math.Abs(g - 164) < 30 && Math.Abs(bl - 96) < 30) face++;
        }
        Assert.True(face > sampled * 0.8, $"the home button's face shows in only {face} of {sampled} pixels along y {y}");
        Assert.True(b.y + b.h <= parkBanner!.y, $"the home button {b} reaches the advert strip {parkBanner}");
        var (sr, sg, sb, _) = png[(int)(parkBanner.x + parkBanner.w / 2f), (int)(parkBanner.y + parkBanner.h - 6f)];
        Assert.True(sr > 235 && sg > 230 && sb > 210, $"no advert strip at the bottom of the park: {sr},{sg},{sb}");
    }
}
