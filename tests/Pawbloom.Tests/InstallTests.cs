/*
 * Runs the real install.sh and uninstall.sh as child processes and compares the file tree, the
 * save and the script's output before and after. Home describes one scratch set of folders and
 * supplies the environment that keeps the scripts inside it; Run starts the process and collects
 * its output. The usual path is to place a save, take a Tree, install, perhaps break something,
 * then compare with that Tree. Failures are brought about by locked folders, by blocking files, or
 * by wrapper tools that kill the script at a chosen call.
 */
using System.Diagnostics;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>
/// install.sh and uninstall.sh under scratch HOME and XDG folders. The fixture builds and installs once, the real
/// way; the other installs take that build with --published, which runs the same install steps without the build.
/// </summary>
[Collection(SerialCollection.NAME)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstallTests : IClassFixture<InstallTests.Built>, IDisposable
{
    /// <summary>
    /// These sizes must match both the icon files in the build and the hicolor folders. Their
    /// number, eight, also goes into the count of moves that the killed-install test expects.
    /// </summary>
    private static readonly int[] SIZES = { 16, 24, 32, 48, 64, 128, 256, 512 };
    private readonly Built _built;
    private readonly ScratchFolder _scratch = new("install");
    /// <summary>
    /// Folders made unwritable by Lock, kept so that Dispose can open them again.
    /// </summary>
    private readonly List<string> _locked = new();

    public InstallTests(Built built) => _built = built;

    private string _dir => _scratch.path;

    public void Dispose()
    {
        // This comes before the scratch folder is deleted, because entries of a locked folder
        // cannot be removed.
        foreach (string d in _locked) Unlock(d);
        _scratch.Dispose();
    }

    /// <summary>One real build and install, shared by the class.</summary>
    public sealed class Built : IDisposable
    {
        public readonly string root = Path.Combine(Path.GetTempPath(), "pawbloom-install-built-" + Guid.NewGuid().ToString("N"));
        public readonly Home home;
        /// <summary>
        /// The exit code and output are only stored here; the launcher test asserts them, so a
        /// failed build is reported with its output.
        /// </summary>
        public readonly int code;
        public readonly string output;

        public Built()
        {
            // Without a published folder, Install runs the script's full build. The other tests
            // then reuse the result through app.
            home = new Home(root, separateXdg: false);
            (code, output) = home.Install();
        }

        /// <summary>The installed program folder, the source of the other tests' installs.</summary>
        public string app => home.app;

        public void Dispose()
        {
            try
            {
                // An IOException here leaves the folder behind in the temp folder and does not
                // fail the run.
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void The_installed_launcher_starts_the_game_and_the_menu_entry_is_valid()
    {
        Home h = _built.home;
        Assert.True(_built.code == 0, _built.output);

        // The launcher and the record that tells the game it runs from an install.
        string launcher = Path.Combine(h.home, ".local", "bin", "pawbloom");
        Assert.True(File.Exists(launcher), _built.output);
        Assert.True((File.GetUnixFileMode(launcher) & UnixFileMode.UserExecute) != 0, "the launcher is not executable");
        var log = new MemoryLog();
        InstallInfo? info = InstallInfo.Find(h.app, log);
        Assert.NotNull(info);
        Assert.Equal(launcher, info!.launcher);
        Assert.Empty(log.Lines);

        // The menu entry: what desktop-file-validate accepts, and what menus show.
        string entry = Path.Combine(h.data, "applications", "pawbloom.desktop");
        (int valid, string said) = Run(null, "desktop-file-validate", entry);
        // The output must be empty too, since the validator can print warnings and still exit with
        // 0.
        Assert.True(valid == 0 && said.Trim().Length == 0, $"desktop-file-validate: {said}");
        string[] lines = File.ReadAllLines(entry);
        foreach (string expected in new[]
                 {
                     "[Desktop Entry]", "Type=Application", "Name=Pawbloom", "Name[ja]=ぽーぶるーむ", "Icon=pawbloom",
                     "Terminal=false", "Categories=Game;Simulation;", "StartupWMClass=Pawbloom", $"Exec=\"{launcher}\"",
                 })
        {
            Assert.Contains(expected, lines);
        }
        Assert.Contains(lines, l => l.StartsWith("Comment=", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Comment[ja]=", StringComparison.Ordinal));

        // Every hicolor size, each picture really that size.
        foreach (int n in SIZES)
        {
            // The picture's own width and height are read, because a folder called 48x48 says
            // nothing about the file in it.
            TestPng png = TestPng.Load(Path.Combine(h.data, "icons", "hicolor", $"{n}x{n}", "apps", "pawbloom.png"));
            Assert.Equal((n, n), (png.width, png.height));
        }

        // The installed game runs from its own folder: it finds its assets there and shows its icon.
        string save = Path.Combine(_dir, "game-data");
        (int code, string output) = Run(h.Env(), "xvfb-run", "-a", launcher, "--frames", "20", "--data-dir", save);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        string gameLog = File.ReadAllText(Path.Combine(save, "pawbloom.log"));
        Assert.Contains("The first frame is on screen.", gameLog);
        Assert.DoesNotContain("No window icon", gameLog);
        Assert.DoesNotContain("[Error]", gameLog);
    }

    [Fact]
    public void Installing_again_upgrades_in_place_and_keeps_the_save()
    {
        var h = new Home(_dir, separateXdg: true);
        byte[] save = PlaceSave(h);
        (int code, string output) = h.Install(_built.app);
        Assert.True(code == 0, output);
        // A file only the earlier version had: an upgrade replaces the folder, it does not copy over it.
        File.WriteAllText(Path.Combine(h.app, "left-from-before.dll"), "old");

        (code, output) = h.Install(_built.app);
        Assert.True(code == 0, output);
        Assert.False(File.Exists(Path.Combine(h.app, "left-from-before.dll")), "the earlier install was not replaced");
        Assert.True(File.Exists(Path.Combine(h.app, "Pawbloom.Desktop")));
        // Folders inside the build must arrive as well, not just the files at its top.
        Assert.True(Directory.Exists(Path.Combine(h.app, "assets", "fonts")));
        // The save is in "pawbloom" and the program in "pawbloom-app" beside it, so replacing the
        // program must leave these bytes alone.
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(h.data, "pawbloom", "settings.json")));
        Assert.Empty(h.Leftovers());
    }

    [Fact]
    public void Uninstall_removes_exactly_what_was_installed_and_keeps_the_save()
    {
        var h = new Home(_dir, separateXdg: true);
        byte[] save = PlaceSave(h);
        // Someone else's menu entry in a folder that was there before.
        Directory.CreateDirectory(Path.Combine(h.data, "applications"));
        File.WriteAllText(Path.Combine(h.data, "applications", "other.desktop"), "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n");
        // Taken with the save and the foreign menu entry in place but before installing: this is
        // the exact state that uninstall has to bring back.
        List<string> before = h.Tree();

        (int code, string output) = h.Install(_built.app);
        Assert.True(code == 0, output);
        // The game's start-at-login entry goes with it.
        string autostart = Path.Combine(h.config, "autostart", "pawbloom.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(autostart)!);
        File.WriteAllText(autostart, "[Desktop Entry]\n");

        (code, output) = h.Uninstall();
        Assert.True(code == 0, output);
        Assert.False(File.Exists(autostart));
        // The test made this folder itself and uninstall leaves it, so it goes before the trees
        // are compared. The delete is not recursive and would throw if anything were still inside.
        Directory.Delete(Path.Combine(h.config, "autostart"));
        Assert.Equal(before, h.Tree());
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(h.data, "pawbloom", "settings.json")));
        // The output has to tell the player where the kept save is.
        Assert.Contains(Path.Combine(h.data, "pawbloom"), output);
    }

    [Fact]
    public void Uninstall_with_purge_also_deletes_the_save_after_a_warning()
    {
        var h = new Home(_dir, separateXdg: false);
        PlaceSave(h);
        (int code, string output) = h.Install(_built.app);
        Assert.True(code == 0, output);

        (code, output) = h.Uninstall("--purge");
        Assert.True(code == 0, output);
        Assert.Contains("WARNING", output);
        // With the purge option the save folder itself goes, not just the settings file in it.
        Assert.False(Directory.Exists(Path.Combine(h.data, "pawbloom")));
        Assert.False(Directory.Exists(h.app));
    }

    [Theory]
    [InlineData("read-only")]
    [InlineData("under-a-file")]
    public void A_place_that_cannot_be_written_gets_a_message_and_nothing_is_left(string how)
    {
        var h = new Home(_dir, separateXdg: true);
        if (how == "read-only")
        {
            byte[] save = PlaceSave(h);
            // The save is placed first, as nothing can be added directly to the data folder once
            // it is locked.
            Lock(h.data);
            List<string> before = h.Tree();
            (int code, string output) = h.Install(_built.app);
            Assert.True(code != 0, output);
            Assert.Contains("install.sh: ", output);
            Assert.Contains("nothing was installed", output);
            // The tree includes the save and its log, so this catches both added and missing
            // entries.
            Assert.Equal(before, h.Tree());
            Assert.Equal(save, File.ReadAllBytes(Path.Combine(h.data, "pawbloom", "settings.json")));
        }
        else
        {
            // The data folder's parent is a file, so no folder can be made there.
            File.WriteAllText(Path.Combine(_dir, "blocker"), "");
            // Shares its home folder with h; only the data folder differs, and it lies below a
            // plain file.
            var blocked = new Home(_dir, separateXdg: true, data: Path.Combine(_dir, "blocker", "share"));
            List<string> before = blocked.Tree();
            (int code, string output) = blocked.Install(_built.app);
            Assert.True(code != 0, output);
            Assert.Contains("cannot create the folder", output);
            Assert.Equal(before, blocked.Tree());
        }
    }

    [Fact]
    public void An_upgrade_that_fails_half_way_keeps_the_earlier_install()
    {
        var h = new Home(_dir, separateXdg: false);
        byte[] save = PlaceSave(h);
        (int code, string output) = h.Install(_built.app);
        Assert.True(code == 0, output);
        // Kept to show that the failed run did not rewrite the earlier manifest.
        byte[] manifest = File.ReadAllBytes(Path.Combine(h.app, "manifest.txt"));
        // Only the earlier install has this: a new one swapped in would not.
        File.WriteAllText(Path.Combine(h.app, "earlier.txt"), "earlier");
        // Taken after earlier.txt is added, so the comparison below expects that file as well.
        List<string> installed = h.Tree();

        // The new build is staged, then one icon cannot be written.
        Lock(Path.Combine(h.data, "icons", "hicolor", "512x512", "apps"));
        (code, output) = h.Install(_built.app);
        Assert.True(code != 0, output);
        Assert.Contains("the earlier install", output);
        Assert.True(File.Exists(Path.Combine(h.app, "earlier.txt")), "the earlier install was not kept");
        Assert.Equal(manifest, File.ReadAllBytes(Path.Combine(h.app, "manifest.txt")));
        // The icons and menu entry that the failed run had already dealt with must be back too,
        // not just the program folder.
        Assert.Equal(installed, h.Tree());
        Assert.Empty(h.Leftovers());
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(h.data, "pawbloom", "settings.json")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failure_after_the_swap_puts_everything_back(bool upgrade)
    {
        var h = new Home(_dir, separateXdg: true);
        byte[] save = PlaceSave(h);
        string launcher = Path.Combine(h.home, ".local", "bin", "pawbloom");
        if (upgrade)
        {
            (int first, string said) = h.Install(_built.app);
            Assert.True(first == 0, said);
            File.WriteAllText(Path.Combine(h.app, "earlier.txt"), "earlier");
            // The launcher file has to go first, because a folder is about to take its path.
            File.Delete(launcher);
        }
        // A folder where the launcher goes: the new install is in and the menu entry and icons are placed when the
        // launcher cannot be.
        Directory.CreateDirectory(Path.Combine(launcher, "something"));
        // The blocking folder is part of this tree, so the script must leave it where it is.
        List<string> before = h.Tree();

        (int code, string output) = h.Install(_built.app);

        Assert.True(code != 0, output);
        Assert.Contains("cannot put " + launcher + " in place", output);
        Assert.Equal(before, h.Tree());
        // One check for both rows: an upgrade must still have the marker from the earlier install,
        // and a first install must have none.
        Assert.Equal(upgrade, File.Exists(Path.Combine(h.app, "earlier.txt")));
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(h.data, "pawbloom", "settings.json")));
    }

    [Fact]
    public void What_an_interrupted_run_left_is_cleaned_up_or_put_back_by_the_next()
    {
        var h = new Home(_dir, separateXdg: false);
        (int code, string output) = h.Install(_built.app);
        Assert.True(code == 0, output);
        File.WriteAllText(Path.Combine(h.app, "earlier.txt"), "earlier");

        // Stopped after the earlier install went aside and before the new one came in.
        Directory.Move(h.app, Path.Combine(h.data, ".pawbloom-app.old"));
        // A partly filled staging folder, as a run stopped during copying would leave it.
        Directory.CreateDirectory(Path.Combine(h.data, ".pawbloom-app.new", "assets"));
        // The next run fails too, late: what is in place afterwards is the earlier install, put back.
        Lock(Path.Combine(h.data, "icons", "hicolor", "512x512", "apps"));
        (code, output) = h.Install(_built.app);
        Assert.True(code != 0, output);
        // The marker travelled with the folder that was set aside, so finding it here shows that
        // this same folder came back.
        Assert.True(File.Exists(Path.Combine(h.app, "earlier.txt")), "the earlier install was not put back");
        Assert.True(File.Exists(Path.Combine(h.app, "Pawbloom.Desktop")));
        Assert.Empty(h.Leftovers());

        // And once it can, it upgrades.
        Unlock(Path.Combine(h.data, "icons", "hicolor", "512x512", "apps"));
        // A stale staging folder is put back, so the run that succeeds also has one to clear away.
        Directory.CreateDirectory(Path.Combine(h.data, ".pawbloom-app.new"));
        (code, output) = h.Install(_built.app);
        Assert.True(code == 0, output);
        Assert.Empty(h.Leftovers());
        // The marker is gone, which shows that the new build took the place of the earlier
        // install.
        Assert.False(File.Exists(Path.Combine(h.app, "earlier.txt")));
        Assert.NotNull(InstallInfo.Find(h.app, new MemoryLog()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_install_killed_at_any_move_is_finished_by_the_next_run_or_taken_away_by_uninstall(bool upgrade)
    {
        string wrappers = KillWrapper("mv");
        // The save, and for an upgrade an earlier install: what the killed run starts from.
        Home Prepare(string name, out List<string> before, out byte[] save)
        {
            // First installs use separate XDG folders and upgrades use the ones inside HOME, so
            // both layouts are covered.
            var h = new Home(Path.Combine(_dir, name), separateXdg: !upgrade);
            save = PlaceSave(h);
            // Taken before any earlier install, because the final uninstall must return to a home
            // that never had the game.
            before = h.Tree();
            if (upgrade)
            {
                (int first, string said) = h.Install(_built.app);
                Assert.True(first == 0, said);
            }
            return h;
        }

        // A run that is not killed counts the moves.
        Home counted = Prepare("count", out _, out _);
        // With -1 the wrapper counts but never kills. The folder of this file exists already,
        // since Prepare made the home below it.
        string count = Path.Combine(_dir, "count", "moves");
        (int code, string output) = counted.Install(_built.app, KillEnv(wrappers, count, -1));
        Assert.True(code == 0, output);
        // A first install needs one move for the program folder and ten for the rest, which makes
        // 11. An upgrade also moves the old folder aside, which makes 12.
        int moves = int.Parse(File.ReadAllText(count).Trim());
        // At least the program folder's swap and the ten files placed beside it (the menu entry, eight icons, the launcher).
        Assert.True(moves >= (upgrade ? 12 : 11), $"the wrapper saw only {moves} moves");

        // Each case in its own scratch home, a few at a time.
        var cases = Enumerable.Range(0, moves + 1).SelectMany(n => new[] { (n, thenInstall: true), (n, thenInstall: false) });
        // With 12 moves there are 13 kill points, 0 to 12, and two follow-ups to each, so 26
        // cases. They can run side by side because each has its own home and its own count file.
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            (int n, bool thenInstall) = c;
            string at = $"killed {(n == 0 ? "at the first move" : $"after move {n} of {moves}")}, then {(thenInstall ? "installed again" : "uninstalled")}";
            Home h = Prepare($"{n}-{thenInstall}", out List<string> before, out byte[] save);
            (int code, string output) = h.Install(_built.app, KillEnv(wrappers, Path.Combine(_dir, $"{n}-{thenInstall}", "moves"), n));
            // 137 is 128 plus 9, the number of SIGKILL. Another code would mean that the script
            // ended by itself and the case tested nothing.
            Assert.True(code == 137, $"{at}: the run was not killed (exit {code})\n{output}");

            if (thenInstall)
            {
                (code, output) = h.Install(_built.app);
                Assert.True(code == 0, $"{at}: {output}");
                AssertOneGoodInstall(h, before, at);
            }
            (code, output) = h.Uninstall();
            Assert.True(code == 0, $"{at}: {output}");
            // Both follow-ups end with an uninstall, so the same starting tree is expected whether
            // or not the install was finished in between.
            Assert.True(before.SequenceEqual(h.Tree()), $"{at}: {Difference(before, h.Tree())}\n{output}");
            Assert.Equal(save, File.ReadAllBytes(Path.Combine(h.data, "pawbloom", "settings.json")));
        });
    }

    [Fact]
    public void An_uninstall_killed_as_it_removes_the_manifest_is_finished_by_the_next()
    {
        // Only calls whose arguments hold "manifest.txt" are counted below, and the script dies
        // right after the first. The next uninstall then has to finish although the manifest may
        // already be gone.
        string wrappers = KillWrapper("rm");
        var h = new Home(_dir, separateXdg: false);
        byte[] save = PlaceSave(h);
        List<string> before = h.Tree();
        (int code, string output) = h.Install(_built.app);
        Assert.True(code == 0, output);

        (code, output) = h.Uninstall(KillEnv(wrappers, Path.Combine(_dir, "removals"), 1, match: "manifest.txt"));
        Assert.True(code == 137, $"the uninstall was not killed (exit {code})\n{output}");
        (code, output) = h.Uninstall();
        Assert.True(code == 0, output);
        Assert.True(before.SequenceEqual(h.Tree()), $"{Difference(before, h.Tree())}\n{output}");
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(h.data, "pawbloom", "settings.json")));
    }

    /// <summary>
    /// The rows mix characters with a meaning in a menu entry's Exec line (percent, quote, dollar,
    /// backtick, backslash) with others that a shell would act on, and one name that is not ASCII.
    /// </summary>
    [Theory]
    [InlineData("a player")]
    [InlineData("100%")]
    [InlineData("%u %%f")]
    [InlineData("say \"hi\"")]
    [InlineData("$HOME")]
    [InlineData("`id`")]
    [InlineData("back\\slash\\\\")]
    [InlineData("it's & (more); <~>|*?#")]
    [InlineData("こいぬ")]
    public void A_home_whose_path_holds_reserved_characters_gets_a_menu_entry_that_reads_back_as_its_launcher(string name)
    {
        // The data folder lies inside this home too, so the program folder, the manifest's paths
        // and the launcher all carry the name.
        var h = new Home(_dir, separateXdg: false, homeName: name);
        byte[] save = PlaceSave(h);
        List<string> before = h.Tree();
        (int code, string output) = h.Install(_built.app);
        Assert.True(code == 0, output);

        string launcher = Path.Combine(h.home, ".local", "bin", "pawbloom");
        string entry = Path.Combine(h.data, "applications", "pawbloom.desktop");
        Assert.Equal("", DesktopEntryReader.Validate(entry));
        // Read back as exactly one argument: the path must not be split, expanded or left with its
        // escapes.
        Assert.Equal(new[] { launcher }, DesktopEntryReader.ExecArgv(File.ReadAllText(entry)));
        Assert.Equal(launcher, InstallInfo.Find(h.app, new MemoryLog())?.launcher);
        // The launcher starts the program installed under that path.
        (code, output) = Run(h.Env(), launcher, "--help");
        Assert.True(code == 0 && output.Contains("Usage: Pawbloom.Desktop", StringComparison.Ordinal), output);

        // The manifest names every path, so uninstall takes all of it away again.
        (code, output) = h.Uninstall();
        Assert.True(code == 0, output);
        Assert.True(before.SequenceEqual(h.Tree()), $"{Difference(before, h.Tree())}\n{output}");
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(h.data, "pawbloom", "settings.json")));
    }

    [Theory]
    [InlineData("line\nbreak", false)]
    [InlineData("tab\there", false)]
    [InlineData("escape\u001b", false)]
    [InlineData("delete\u007f", false)]
    [InlineData("next\u0085line", false)]
    [InlineData("line\nbreak", true)]
    public void A_launcher_or_data_folder_path_with_a_control_character_is_refused_and_nothing_is_written(string name, bool inData)
    {
        // The character goes either into the data folder's own path or into the home's name, and
        // so into the launcher path; the expected message differs accordingly.
        Home h = inData
            ? new Home(_dir, separateXdg: true, data: Path.Combine(_dir, name))
            : new Home(_dir, separateXdg: false, homeName: name);
        // The home folder exists by now and Tree does not list the top folders themselves, so a
        // difference can only come from the script.
        List<string> before = h.Tree();
        (int code, string output) = h.Install(_built.app);
        Assert.True(code != 0, output);
        Assert.Contains(inData ? "install.sh: the folder " : "install.sh: the launcher path ", output);
        Assert.Contains("holds a control character", output);
        Assert.Contains("nothing was changed", output);
        Assert.Equal(before, h.Tree());
    }

    // Exactly one install: the build whole, everything else that is new named by its manifest, nothing half-done.
    private void AssertOneGoodInstall(Home h, List<string> before, string at)
    {
        // Checked first, because a leftover would also upset the tree comparison and be harder to
        // recognise there.
        Assert.True(h.Leftovers().Count == 0, $"{at}: left {string.Join(", ", h.Leftovers())}");
        (List<string> files, List<string> dirs) = h.Manifest();
        // Since this must equal the whole tree, the manifest has to name the program folder and
        // its contents as well. Distinct drops paths found in more than one list, and the ordinal
        // order matches that of Tree.
        List<string> expected = before.Concat(files).Concat(dirs).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(expected.SequenceEqual(h.Tree()), $"{at}: {Difference(expected, h.Tree())}");
        // Names are compared and not bytes, because the install record holds its own home's
        // launcher path.
        Assert.Equal(RelativeFiles(_built.app), RelativeFiles(h.app));
        string launcher = Path.Combine(h.home, ".local", "bin", "pawbloom");
        Assert.Equal(launcher, InstallInfo.Find(h.app, new MemoryLog())?.launcher);
        Assert.Contains(Path.Combine(h.app, "Pawbloom.Desktop"), File.ReadAllText(launcher));
        Assert.Equal(new[] { launcher }, DesktopEntryReader.ExecArgv(File.ReadAllText(Path.Combine(h.data, "applications", "pawbloom.desktop"))));
        foreach (int n in SIZES)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(_built.app, "assets", "icons", $"pawbloom-{n}.png")),
                File.ReadAllBytes(Path.Combine(h.data, "icons", "hicolor", $"{n}x{n}", "apps", "pawbloom.png")));
        }
    }

    private static List<string> RelativeFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Says which paths differ, so that a failed comparison can be read without printing both
    /// trees.
    /// </summary>
    private static string Difference(List<string> expected, List<string> actual) =>
        $"missing [{string.Join(", ", expected.Except(actual))}], not expected [{string.Join(", ", actual.Except(expected))}]";

    /// <summary>
    /// A folder to put first on PATH where each of <paramref name="tools"/> stands in for the real one: it counts
    /// the calls whose arguments hold $PAWBLOOM_KILL_MATCH (every call when unset) in the file $PAWBLOOM_KILL_COUNT,
    /// and kills the script that made call number $PAWBLOOM_KILL_AFTER with SIGKILL right after it has run (0: at
    /// the first call, before it runs), so none of the script's own clean-up runs.
    /// </summary>
    private string KillWrapper(params string[] tools)
    {
        string dir = Path.Combine(_dir, "wrappers");
        Directory.CreateDirectory(dir);
        foreach (string tool in tools)
        {
            // The full path keeps the wrapper from finding itself through PATH and calling itself
            // without end. First throws if the tool is in neither folder.
            string real = new[] { "/usr/bin/" + tool, "/bin/" + tool }.First(File.Exists);
            string file = Path.Combine(dir, tool);
            // With two dollar signs only {{real}} is filled in by C#, so the shell's own ${...}
            // stays as written. The closing quotes set the indent that is cut off, which puts "#!"
            // at the very start of the file.
            File.WriteAllText(file, $$"""
                #!/bin/bash
                n=""
                if [ -z "${PAWBLOOM_KILL_MATCH:-}" ] || [[ "$*" == *"$PAWBLOOM_KILL_MATCH"* ]]; then
                  n=$(($(cat "$PAWBLOOM_KILL_COUNT" 2>/dev/null || echo 0) + 1))
                  echo "$n" >"$PAWBLOOM_KILL_COUNT"
                  if [ "${PAWBLOOM_KILL_AFTER:--1}" = 0 ]; then kill -9 "$PPID"; exit 1; fi
                fi
                {{real}} "$@"
                status=$?
                if [ -n "$n" ] && [ "$n" = "${PAWBLOOM_KILL_AFTER:--1}" ]; then kill -9 "$PPID"; fi
                exit $status

                """);
            // Without the execute bit the shell could not run the wrapper.
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return dir;
    }

    /// <summary>
    /// The wrapper folder comes first on PATH so that the script finds it before the real tool. A
    /// null match makes Run remove the variable, and then all calls count.
    /// </summary>
    private static Dictionary<string, string?> KillEnv(string wrappers, string count, int after, string? match = null) => new()
    {
        ["PATH"] = wrappers + ":" + Environment.GetEnvironmentVariable("PATH"),
        ["PAWBLOOM_KILL_COUNT"] = count,
        ["PAWBLOOM_KILL_AFTER"] = after.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["PAWBLOOM_KILL_MATCH"] = match,
    };

    /// <summary>
    /// Writes a save and a log where the game keeps its data, and returns the save's bytes so that
    /// a test can compare them at the end. It also creates the data folder, so call it before
    /// taking the first Tree.
    /// </summary>
    private static byte[] PlaceSave(Home h)
    {
        string folder = Path.Combine(h.data, "pawbloom");
        Directory.CreateDirectory(folder);
        byte[] bytes = "{\"data\":{\"texts\":{\"grow_name\":\"ポチ\"}}}"u8.ToArray();
        File.WriteAllBytes(Path.Combine(folder, "settings.json"), bytes);
        File.WriteAllText(Path.Combine(folder, "pawbloom.log"), "a log line\n");
        return bytes;
    }

    // Root writes through permissions, so there the folder is made immutable as well.
    private void Lock(string dir)
    {
        // Noted before anything is changed, so Dispose opens the folder again even if the check
        // below fails.
        _locked.Add(dir);
        // Read and execute stay, so the folder can still be listed and entered; what is blocked is
        // adding or removing entries.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (Environment.UserName == "root") Run(null, "chattr", "+i", dir);
        string probe = Path.Combine(dir, "probe");
        try
        {
            // Proves that the lock works. If the write succeeds, Assert.Fail throws an exception
            // that neither catch takes, so the test stops and does not go on with an open folder.
            File.WriteAllText(probe, "");
            File.Delete(probe);
            Assert.Fail($"{dir} could not be made unwritable here (chattr needs CAP_LINUX_IMMUTABLE when run as root).");
        }
        catch (UnauthorizedAccessException)
        {
        }
        catch (IOException)
        {
        }
    }

    private static void Unlock(string dir)
    {
        // Tests may lock folders that no longer exist at clean-up. Opening a folder twice does no
        // harm.
        if (!Directory.Exists(dir)) return;
        // The immutable flag goes first, as the mode cannot be changed while it is set.
        if (Environment.UserName == "root") Run(null, "chattr", "-i", dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>A scratch HOME, with the XDG data and config folders inside it or beside it.</summary>
    public sealed class Home
    {
        public readonly string home, data, config;

        public Home(string root, bool separateXdg, string? data = null, string homeName = "home")
        {
            home = Path.Combine(root, homeName);
            // An explicit data folder wins over both layouts, while the config folder depends on
            // separateXdg alone.
            this.data = data ?? (separateXdg ? Path.Combine(root, "xdg-data") : Path.Combine(home, ".local", "share"));
            config = separateXdg ? Path.Combine(root, "xdg-config") : Path.Combine(home, ".config");
            // Beside the home and not in it, so what the dotnet tools write there does not show up
            // in Tree.
            tools = Path.Combine(root, "dotnet-home");
            Directory.CreateDirectory(home);
            _separate = separateXdg;
        }

        private readonly string tools;
        private readonly bool _separate;

        public string app => Path.Combine(data, "pawbloom-app");

        /// <summary>
        /// With a published folder the script skips the build; only the fixture calls this without
        /// one.
        /// </summary>
        public (int code, string output) Install(string? published = null, IReadOnlyDictionary<string, string?>? extra = null) =>
            published == null
                ? Run(Env(extra), "bash", Script("install.sh"))
                : Run(Env(extra), "bash", Script("install.sh"), "--published", published);

        public (int code, string output) Uninstall(params string[] args) => Uninstall(null, args);

        public (int code, string output) Uninstall(IReadOnlyDictionary<string, string?>? extra, params string[] args) =>
            Run(Env(extra), new[] { "bash", Script("uninstall.sh") }.Concat(args).ToArray());

        public Dictionary<string, string?> Env(IReadOnlyDictionary<string, string?>? extra = null)
        {
            Dictionary<string, string?> env = BaseEnv();
            // Extra values come last and win over the base ones. A null value is kept here and
            // means "unset" when Run applies it.
            foreach ((string name, string? value) in extra ?? new Dictionary<string, string?>()) env[name] = value;
            return env;
        }

        private Dictionary<string, string?> BaseEnv()
        {
            // The build's own caches stay out of the scratch HOME; the packages are the ones already restored.
            string packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p
                ? p
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
            // Null entries remove what the test process itself has set, so a developer's own data
            // folder cannot leak in. XDG_DATA_HOME is set only when the data folder is not the
            // usual one under HOME; otherwise the script has to find that default by itself.
            return new Dictionary<string, string?>
            {
                ["HOME"] = home,
                ["XDG_DATA_HOME"] = _separate || data != Path.Combine(home, ".local", "share") ? data : null,
                ["XDG_CONFIG_HOME"] = _separate ? config : null,
                ["PAWBLOOM_DATA_DIR"] = null,
                ["NUGET_PACKAGES"] = packages,
                ["DOTNET_CLI_HOME"] = tools,
                ["NUGET_HTTP_CACHE_PATH"] = Path.Combine(tools, "http-cache"),
                ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
                ["DOTNET_NOLOGO"] = "1",
            };
        }

        /// <summary>Every file and folder under the HOME and the XDG folders, but NuGet's own, which the build makes.</summary>
        public List<string> Tree()
        {
            var all = new List<string>();
            // In the layout inside HOME, the data and config folders are met twice: once under
            // home and once as tops of their own. The Distinct at the end removes those repeats.
            foreach (string top in new[] { home, data, config }.Distinct())
            {
                // A top folder may not exist yet, or may lie below a file, and then it adds
                // nothing.
                if (!Directory.Exists(top)) continue;
                foreach (string p in Directory.EnumerateFileSystemEntries(top, "*", SearchOption.AllDirectories))
                {
                    if (p.Contains("/NuGet", StringComparison.Ordinal)) continue;
                    all.Add(p);
                }
            }
            all.Sort(StringComparer.Ordinal);
            return all.Distinct().ToList();
        }

        /// <summary>Staging and set-aside folders and half-written files an install must not leave.</summary>
        public List<string> Leftovers() => Tree().Where(p =>
            p.EndsWith(".pawbloom-app.new", StringComparison.Ordinal) || p.EndsWith(".pawbloom-app.old", StringComparison.Ordinal)
            || p.EndsWith(".pawbloom-new", StringComparison.Ordinal) || p.Contains(".pawbloom-app.new/", StringComparison.Ordinal)
            || p.Contains(".pawbloom-app.dirs", StringComparison.Ordinal)).ToList();

        /// <summary>The manifest's files and folders, as full paths.</summary>
        public (List<string> files, List<string> dirs) Manifest()
        {
            // Cuts off the leading word, five characters for "file " and four for "dir ", so "dir
            // /a/b" gives "/a/b". Lines that start otherwise are ignored.
            string[] lines = File.ReadAllLines(Path.Combine(app, "manifest.txt"));
            return (lines.Where(l => l.StartsWith("file ", StringComparison.Ordinal)).Select(l => l[5..]).ToList(),
                lines.Where(l => l.StartsWith("dir ", StringComparison.Ordinal)).Select(l => l[4..]).ToList());
        }
    }

    private static string Script(string name)
    {
        // Climbs from the test output folder until a folder holds the solution file; the scripts
        // are expected beside it.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pawbloom.sln"))) return Path.Combine(d.FullName, name);
        throw new DirectoryNotFoundException("The tests run from inside the repository.");
    }

    private static (int code, string output) Run(IReadOnlyDictionary<string, string?>? env, params string[] command)
    {
        var psi = new ProcessStartInfo { FileName = command[0], RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        // Arguments go through one by one without a shell, so paths with spaces, quotes or dollar
        // signs arrive unchanged.
        foreach (string a in command.Skip(1)) psi.ArgumentList.Add(a);
        foreach ((string name, string? value) in env ?? new Dictionary<string, string?>())
        {
            // The child inherits this process's environment, so a variable has to be removed
            // explicitly to be unset.
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using Process p = Process.Start(psi)!;
        // A command that tries to read input gets end of file at once and does not wait for a
        // typed answer.
        p.StandardInput.Close();
        // Both streams are read while the process runs; a full pipe that nobody empties would
        // block the child and end in the time-out.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // Takes down the processes the script has started as well, so none goes on writing
            // into the scratch folders.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', command)} did not exit within 5 minutes");
        }
        // Error text follows all of the normal output, so the order of the lines is not the order
        // in which they were written.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
