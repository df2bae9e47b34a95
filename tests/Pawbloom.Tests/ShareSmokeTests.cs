using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;
using Quob;

namespace Pawbloom.Tests;

/// <summary>The photo button and the share panel in the real window under a virtual X server, pressed with xdotool.</summary>
public sealed class ShareSmokeTests : IDisposable
{
    private readonly ScratchFolder _scratch = new("share-smoke");

    private string _dir => _scratch.path;

    public void Dispose() => _scratch.Dispose();

    /// <summary>Where the photo button and the panel's save button are in a 540x960 window, worked out in a headless room.</summary>
    private static (Vector2 photo, Vector2 save) ButtonsOnScreen()
    {
        using TitleRoom r = TitleRoom.Game();
        string photo = r.runtime.dataFolder;
        try
        {
            Vector2 photoAt = r.host.CanvasToScreen(TitleRoom.Centre(r.Hud("PictureButton")));
            r.Click(r.Hud("PictureButton"));
            ShareFolders.Run(r.host, 1.2);
            GameObject save = GameObject.Find("ShareCanvas")!.GetComponentsInChildren<Pawbloom.Platform.UI.RectTransform>(includeInactive: true)
                .Single(t => t.gameObject.name == "SaveButton").gameObject;
            Assert.True(save.activeInHierarchy);
            return (photoAt, r.host.CanvasToScreen(TitleRoom.Centre(save)));
        }
        finally
        {
            Directory.Delete(photo, recursive: true);
        }
    }

    [Theory]
    [InlineData("named")]
    [InlineData("home")]
    [InlineData("fails")]
    public void Pressing_the_photo_button_writes_the_window_and_saving_puts_a_copy_in_the_pictures_folder(string desktop)
    {
        (Vector2 photo, Vector2 save) = ButtonsOnScreen();
        string data = Path.Combine(_dir, "data");
        string home = Path.Combine(_dir, "home");
        string pictures = Path.Combine(_dir, "Bilder");
        string bin = Path.Combine(_dir, "bin");
        TutorialSeen.WriteSave(data);
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(bin);
        // The desktop's own answer stands in for a real user-dirs set-up. Without a pictures folder set up it
        // names the home folder itself; a broken one fails. Both mean ~/Pictures.
        string tool = Path.Combine(bin, "xdg-user-dir");
        File.WriteAllText(tool, desktop switch
        {
            "named" => $"#!/bin/sh\n[ \"$1\" = PICTURES ] && echo '{pictures}' || echo '{home}'\n",
            "home" => $"#!/bin/sh\necho '{home}'\n",
            _ => "#!/bin/sh\necho 'no such folder kind' >&2\nexit 1\n",
        });
        if (desktop != "named") pictures = Path.Combine(home, "Pictures");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        string shot = Path.Combine(_dir, "end.png");
        // The game's pointer counts from the bottom of the window, xdotool from the top.
        string at(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{(int)p.X} {960 - (int)p.Y}");
        string normal = Path.Combine(data, "screenShotNormal.png");
        // On a loaded machine the first click can come before the window takes input: pressed again until the photo is there.
        string script = $"dotnet '{DesktopSmokeTests.DesktopDll()}' --frames 600 --screenshot '{shot}' --data-dir '{data}' --lang ja & game=$!; "
            + $"{DesktopSmokeTests.WaitUntilReady(data)}; win=$(xdotool search --name '^Pawbloom$' | head -1); "
            + $"i=0; until [ -f '{normal}' ] || [ $i -ge 4 ]; do xdotool mousemove --window \"$win\" {at(photo)} click 1; sleep 2; i=$((i+1)); done; "
            + $"xdotool mousemove --window \"$win\" {at(save)} click 1; wait $game";
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            // The buttons were placed by a headless room, which has no share link: the window must lay out the same.
            ["PAWBLOOM_SHARE_URL"] = "",
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
        };
        (int code, string output) = DesktopSmokeTests.Run("1280x1100", env, "sh", "-c", script);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        string log = File.ReadAllText(Path.Combine(data, "pawbloom.log"));
        Assert.True(File.Exists(normal), log);
        TestPng png = TestPng.Load(normal);
        Assert.Equal((540, 960), (png.width, png.height));
        // The room with its interface, not an empty frame: many colours.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.height; y += 8)
        {
            for (int x = 0; x < png.width; x += 8) colours.Add((png[x, y].r, png[x, y].g, png[x, y].b));
        }
        Assert.True(colours.Count > 50, $"{colours.Count} colours in the photo");

        string[] saved = Directory.Exists(Path.Combine(pictures, "Pawbloom")) ? Directory.GetFiles(Path.Combine(pictures, "Pawbloom")) : Array.Empty<string>();
        Assert.True(saved.Length == 1, log);
        Assert.Matches(@"^pawbloom-\d{4}-\d{2}-\d{2}-day\d{3}-\d+\.\d{2}g\.png$", Path.GetFileName(saved[0]));
        Assert.Equal(File.ReadAllBytes(normal), File.ReadAllBytes(saved[0]));
        // The panel says where the photo went.
        Assert.Contains("写真を保存しました", log.Split('\n').Last(l => l.Contains("texts on screen:", StringComparison.Ordinal)));
    }
    /// <summary>Share of the pixels in rows [y0, y1) within a few steps of the banner's cream face.</summary>
    private static double BannerCream(TestPng png, int y0, int y1)
    {
        int cream = 0, all = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < png.width; x++, all++)
            {
                (byte r, byte g, byte b, byte _) = png[x, y];
                if (Math.Abs(r - 255) <= 6 && Math.Abs(g - 248) <= 6 && Math.Abs(b - 232) <= 6) cream++;
            }
        }
        return (double)cream / all;
    }

    [Fact]
    public void The_photo_holds_the_game_s_own_picture_where_the_window_shows_the_ad_banner()
    {
        (Vector2 photo, _) = ButtonsOnScreen();
        string data = Path.Combine(_dir, "data");
        TutorialSeen.WriteSave(data);
        string shot = Path.Combine(_dir, "window.png");
        string at = string.Create(CultureInfo.InvariantCulture, $"{(int)photo.X} {960 - (int)photo.Y}");
        string script = $"dotnet '{DesktopSmokeTests.DesktopDll()}' --frames 420 --screenshot '{shot}' --data-dir '{data}' --lang ja --mute & game=$!; "
            + $"{DesktopSmokeTests.WaitUntilReady(data)}; win=$(xdotool search --name '^Pawbloom$' | head -1); "
            // The banner's house ad loads a second after the start: the photo is taken once it is on screen.
            + $"sleep 3; xdotool mousemove --window \"$win\" {at} click 1; wait $game";
        (int code, string output) = DesktopSmokeTests.Run("1280x1100", new Dictionary<string, string?> { ["PAWBLOOM_SHARE_URL"] = "" }, "sh", "-c", script);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        string normal = Path.Combine(data, "screenShotNormal.png");
        Assert.True(File.Exists(normal), File.ReadAllText(Path.Combine(data, "pawbloom.log")));

        TestPng picture = TestPng.Load(normal);
        TestPng window = TestPng.Load(shot);
        Assert.Equal((540, 960), (picture.width, picture.height));
        // The banner is 90 of the 1138 reference units at the bottom: rows 884 to 959 here, under its 3-unit edge line.
        const int Top = 884, Face = 888;
        Assert.True(BannerCream(window, Face, 960) > 0.6, "the window shows the banner");
        double inPhoto = BannerCream(picture, Face, 960);
        Assert.True(inPhoto < 0.05, $"{inPhoto:P0} of the photo's bottom strip is the banner's cream");

        // Neither a blank nor a black strip: the room's picture goes on across where the banner's edge is.
        var colours = new HashSet<(byte, byte, byte)>();
        double step = 0;
        for (int x = 0; x < picture.width; x++)
        {
            (byte r, byte g, byte b, byte _) above = picture[x, Top - 4], below = picture[x, Top + 4];
            step += Math.Abs(above.r - below.r) + Math.Abs(above.g - below.g) + Math.Abs(above.b - below.b);
            for (int y = Face; y < 960; y += 4) colours.Add((picture[x, y].r, picture[x, y].g, picture[x, y].b));
        }
        step /= picture.width;
        Assert.True(step < 30, $"the picture changes by {step:F0} across the banner's top edge");
        // Nothing dark either (the window's clear colour is 40,30,26).
        Assert.DoesNotContain(colours, c => c.Item1 + c.Item2 + c.Item3 < 150);
    }
}
