using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using ArchLoader = ArchUnitNET.Loader.ArchLoader;
using Type = System.Type;
using ArchUnitNET.xUnit;
using Pawbloom.Game.Ads;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Notify;
using Pawbloom.Game.Park;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Pawbloom.Tests;

/// <summary>
/// Which game folder may use which, checked over the compiled game: a type found using a type of a folder its
/// own folder does not build on fails the test, with both named. A folder may always use itself, the platform
/// and the shared building helpers of scenes/ (UIBuild, GrowTemplates); the scene table itself is for no one.
/// A constant's value is copied into its user by the compiler and leaves no trace there, so the sources are read
/// too: a file's using directives stay within its folder's row, and no file outside scenes/ names the scene table.
/// </summary>
public sealed class LayerRulesTests
{
    private static readonly Lazy<Architecture> Game =
        new(() => new ArchLoader().LoadAssemblies(typeof(GrowModel).Assembly).Build());

    /// <summary>The composition root: it puts every scene together and may use every folder.</summary>
    private const string ROOT = "scenes";

    /// <summary>One row per folder: what it may use besides itself, the platform and the shared building helpers.</summary>
    internal static readonly (string folder, string[] uses, string why)[] Folders =
    {
        ("foundation", [], "the store, the constants, the event centre's names and the curves rest on the platform alone"),
        ("growth", ["foundation", "puppy", "screens", "media", "ads", "notify"],
            "what the model, the lifecycle, the titles, the food and the settings need: the microphone, dialogs, the "
            + "loading curtain and the ticker, music and analytics, and for the lifecycle the ads, the server switch and the reminders"),
        ("puppy", ["foundation", "growth", "screens", "media", "park"],
            "what the puppy needs: its growth and food, the ticker and the heart meter, sounds, and the park's stick"),
        ("park", ["foundation", "growth", "puppy", "media"],
            "what the walk needs: the puppy, its growth and the way home, and the park screen's sounds"),
        ("screens", ["foundation", "growth", "puppy", "dressup", "notify", "ads", "cutscene", "media"],
            "what the screens show and drive: the puppy and its growth, the wardrobe and the gacha, notices and reminders, "
            + "adverts, the opening's cut scene, sounds, photos and analytics"),
        ("desktop", ["foundation", "growth", "puppy", "screens", "media", "dressup"],
            "what the puppy on the desktop needs: the puppy and its states, its growth and meals, the heart meter and "
            + "the hunger line, sounds, and what it wears"),
        ("dressup", ["foundation", "growth", "screens", "media"],
            "what the dress-up needs: the growth model, dialogs and the ticker for the gacha, photos and sharing"),
        ("cutscene", ["foundation", "media"], "what the cut scenes need: timed waits, music and sound effects"),
        ("notify", ["foundation", "growth"], "what the reminders and the notice feed need: the store and the puppy's growth"),
        ("ads", ["foundation"], "the ad service and its networks rest on the foundation alone"),
        ("media", ["foundation"], "audio, screenshots, sharing and analytics rest on the foundation alone"),
        (ROOT, ["foundation", "growth", "puppy", "park", "desktop", "screens", "dressup", "cutscene", "notify", "ads", "media"],
            "the composition root: it builds every scene"),
    };

    /// <summary>
    /// Where a folder may use another only for a few of its types: those types may use only the named types of the
    /// target folder (with their nested types), and no other type of the folder may use the target at all.
    /// </summary>
    internal static readonly (string who, Type[] types, string target, Type[] allowed)[] Narrow =
    {
        ("only the settings model may use the microphone", [typeof(GrowSettingManager)], "puppy", [typeof(MicInput)]),
        ("the lifecycle may use dialogs and the loading curtain", [typeof(GrowAppManager)], "screens",
            [typeof(GrowDialogManager), typeof(LoadingView)]),
        ("the titles may use the ticker's queue but no other screen",
            [typeof(GrowDegreeManager), typeof(GrowDegreeNode), typeof(GrowMasterService)], "screens", [typeof(GrowTickerManager)]),
        ("only the lifecycle sets up the ads", [typeof(GrowAppManager)], "ads", [typeof(QuobAD.ADService)]),
        ("only the lifecycle starts the server switch and sets the reminders when the app leaves",
            [typeof(GrowAppManager), typeof(GrowBackgroundSaver)], "notify", [typeof(ServerSwitchModel), typeof(GrowPush)]),
        ("the puppy announces on the ticker and fills the heart meter, and shows no other screen",
            [typeof(CallIdle), typeof(CallNear), typeof(ItemPlay), typeof(PuppyRoomController)], "screens",
            [typeof(GrowTickerManager), typeof(PuppyReactionUIManager)]),
        ("only the controller reads the park's stick", [typeof(PuppyController)], "park", [typeof(JoystickWrapper)]),
        ("only the park's screen plays sounds", [typeof(PuppyParkUIManager)], "media", [typeof(AudioService)]),
    };

    /// <summary>Models: they hold state and rules, and use no screen and no scene builder.</summary>
    internal static readonly Type[] Models =
    {
        typeof(GrowModel), typeof(Decoration.DecorationItemMaster), typeof(Decoration.DecorationItemMasterService),
        typeof(Decoration.DecorationModel), typeof(_Reward.RewardModel), typeof(GrowSettingManager), typeof(GrowMasterService),
    };

    /// <summary>What the puppy and the growth build on in screens/: it must not reach back into them.</summary>
    internal static readonly Type[] Underneath =
    {
        typeof(GrowDialogManager), typeof(GrowTickerManager), typeof(PuppyReactionUIManager), typeof(LoadingView),
    };

    /// <summary>
    /// The folder a game type stands in, by its namespace: Pawbloom.Game.X is x/, and the namespaces the game's
    /// own names carry are mapped to their folders; null for what the compiler made.
    /// </summary>
    internal static string? FolderOf(IType t)
    {
        string ns = t.Namespace.FullName;
        if (t.Name.StartsWith('<') || ns is "System.Runtime.CompilerServices" or "Microsoft.CodeAnalysis") return null;
        if (ns.StartsWith("Pawbloom.Game.", StringComparison.Ordinal)) return ns["Pawbloom.Game.".Length..].Split('.')[0].ToLowerInvariant();
        if (ns == "QuobAD") return "ads";
        if (ns == "MovieMaker" || ns.StartsWith("MovieMaker.", StringComparison.Ordinal)) return "cutscene";
        if (ns is "Decoration" or "_Reward") return "dressup";
        if (ns == "Quob") return IsOrIn(t, typeof(Quob.AspectFitCamera)) ? "screens" : "media";
        if (ns == "Puppy.Room") return "puppy";
        if (ns == "Puppy.Park") return "park";
        if (ns == "Puppy.Desktop") return "desktop";
        if (ns == "" && IsOrIn(t, typeof(AudioService))) return "media";
        return "(no folder: " + (ns == "" ? "global namespace" : ns) + ")";
    }

    private static string? FolderOf(Type type) => FolderOf(GameTypes.Single(t => t.FullName == type.FullName));

    private static bool IsOrIn(IType t, Type type) =>
        t.FullName == type.FullName || t.FullName.StartsWith(type.FullName + "+", StringComparison.Ordinal);

    private static bool IsAny(IType t, IEnumerable<Type> types) => types.Any(type => IsOrIn(t, type));

    private static IEnumerable<IType> GameTypes => Game.Value.Types.Where(t => FolderOf(t) != null);

    private static List<IType> In(string folder) => GameTypes.Where(t => FolderOf(t) == folder).ToList();

    /// <summary>The shared building helpers every builder may use; the scene table in scenes/ is not one of them.</summary>
    private static bool IsSharedHelper(IType t) => IsAny(t, [typeof(Pawbloom.Game.Scenes.UIBuild), typeof(Pawbloom.Game.Scenes.GrowTemplates)]);

    private static bool IsBuilder(IType t) =>
        FolderOf(t) == ROOT || t.Name.EndsWith("Builder", StringComparison.Ordinal) || t.Name.EndsWith("Templates", StringComparison.Ordinal);

    /// <summary>Fails naming every type of <paramref name="subjects"/> that uses one of <paramref name="forbidden"/>, and what it uses.</summary>
    private static void Check(string who, List<IType> subjects, string what, List<IType> forbidden, string because)
    {
        Assert.NotEmpty(subjects);
        if (forbidden.Count == 0) return;
        IArchRule rule = Types().That().Are(subjects).As(who)
            .Should().NotDependOnAny(Types().That().Are(forbidden).As(what)).Because(because);
        rule.Check(Game.Value);
    }

    public static TheoryData<string> FolderRows()
    {
        var rows = new TheoryData<string>();
        foreach (var row in Folders) if (row.folder != ROOT) rows.Add(row.folder);
        return rows;
    }

    [Theory]
    [MemberData(nameof(FolderRows))]
    public void A_folder_uses_only_itself_the_platform_and_what_it_builds_on(string folder)
    {
        var (_, uses, why) = Folders.Single(r => r.folder == folder);
        List<IType> forbidden = GameTypes
            .Where(t => FolderOf(t) != folder && !uses.Contains(FolderOf(t)) && !IsSharedHelper(t))
            .ToList();
        Check($"the types of {folder}/", In(folder), "type of the folders it does not build on", forbidden, $"{folder}/ uses only {string.Join(", ", uses.DefaultIfEmpty("the platform"))}: {why}");
    }

    public static TheoryData<int> NarrowRows()
    {
        var rows = new TheoryData<int>();
        for (int i = 0; i < Narrow.Length; i++) rows.Add(i);
        return rows;
    }

    [Theory]
    [MemberData(nameof(NarrowRows))]
    public void Where_a_folder_uses_another_for_one_need_only_the_types_with_that_need_use_it(int row)
    {
        var (who, types, target, allowed) = Narrow[row];
        string folder = FolderOf(types[0])!;
        // The named types use only the named types of the target folder.
        Check(string.Join(", ", types.Select(t => t.Name)), In(folder).Where(t => IsAny(t, types)).ToList(),
              $"type of {target}/ but {string.Join(", ", allowed.Select(t => t.Name))}", In(target).Where(t => !IsAny(t, allowed)).ToList(), who);
        // No other type of the folder uses the target, unless another row lets it.
        var rows = Narrow.Where(n => n.target == target && FolderOf(n.types[0]) == folder).ToArray();
        Type[] others = rows.SelectMany(n => n.types).ToArray();
        Check($"the other types of {folder}/", In(folder).Where(t => !IsAny(t, others)).ToList(), $"type of {target}/", In(target),
              $"{folder}/ uses {target}/ only where one type has the need: " + string.Join("; ", rows.Select(n => n.who)));
    }

    [Fact]
    public void The_models_use_no_screen_and_no_scene_builder()
    {
        List<IType> models = GameTypes.Where(t => IsAny(t, Models)).ToList();
        Assert.Equal(Models.Length, models.Count(t => Models.Any(m => m.FullName == t.FullName)));
        Check("the models", models, "screen or scene builder", GameTypes.Where(t => FolderOf(t) == "screens" || IsBuilder(t)).ToList(),
              "a model holds state and rules, and is shown and built by others");
    }

    [Fact]
    public void What_the_puppy_and_the_growth_build_on_in_the_screens_reaches_back_into_neither()
    {
        Check("the dialogs, the ticker, the heart meter and the loading curtain", GameTypes.Where(t => IsAny(t, Underneath)).ToList(),
              "type of growth/, puppy/, park/ or dressup/", GameTypes.Where(t => FolderOf(t) is "growth" or "puppy" or "park" or "dressup").ToList(),
              "the puppy and the growth use them, not the other way round");
    }

    [Fact]
    public void No_folder_but_the_composition_root_uses_the_scene_table()
    {
        Check("the types outside scenes/", GameTypes.Where(t => FolderOf(t) != ROOT).ToList(),
              "part of the scene table", In(ROOT).Where(t => !IsSharedHelper(t)).ToList(),
              "the scene table puts the folders together; they do not reach back into it");
    }

    /// <summary>The folder a namespace belongs to, as <see cref="FolderOf(IType)"/> has it; null for the platform and the runtime.</summary>
    private static string? FolderOfNamespace(string ns)
    {
        if (ns.StartsWith("Pawbloom.Game.", StringComparison.Ordinal)) return ns["Pawbloom.Game.".Length..].Split('.')[0].ToLowerInvariant();
        return ns switch
        {
            "QuobAD" => "ads",
            "Decoration" or "_Reward" => "dressup",
            "Quob" => "media",
            "Puppy.Room" => "puppy",
            "Puppy.Park" => "park",
            "Puppy.Desktop" => "desktop",
            _ when ns == "MovieMaker" || ns.StartsWith("MovieMaker.", StringComparison.Ordinal) => "cutscene",
            _ => null,
        };
    }

    private static readonly System.Text.RegularExpressions.Regex UsingLine =
        new(@"^using\s+(?:static\s+)?([A-Za-z_][A-Za-z0-9_.]*)\s*;", System.Text.RegularExpressions.RegexOptions.Multiline);

    private static readonly System.Text.RegularExpressions.Regex SceneTable =
        new(@"^(?!\s*//).*\bGrowScenes\b", System.Text.RegularExpressions.RegexOptions.Multiline);

    [Fact]
    public void No_source_file_imports_a_folder_its_own_does_not_build_on_nor_names_the_scene_table()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Pawbloom.sln"))) root = root.Parent;
        Assert.NotNull(root);
        string game = Path.Combine(root.FullName, "src", "Pawbloom.Game");
        var bad = new List<string>();
        int files = 0;
        foreach (var (folder, uses, _) in Folders)
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(game, folder), "*.cs", SearchOption.AllDirectories))
            {
                files++;
                string text = File.ReadAllText(file);
                string name = Path.GetRelativePath(game, file);
                foreach (System.Text.RegularExpressions.Match m in UsingLine.Matches(text))
                {
                    string? used = FolderOfNamespace(m.Groups[1].Value);
                    // The scenes' namespace holds the shared building helpers too; the table itself is checked below.
                    if (used == null || used == folder || used == ROOT || uses.Contains(used)) continue;
                    bad.Add($"{name} imports {m.Groups[1].Value} ({used}/), which {folder}/ does not build on");
                }
                if (folder != ROOT && SceneTable.IsMatch(text)) bad.Add($"{name} names GrowScenes, the scene table of the composition root");
            }
        }
        Assert.True(files > 0, "no game sources under " + game);
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void Every_game_type_stands_in_a_folder_of_the_table()
    {
        string[] known = Folders.Select(r => r.folder).ToArray();
        string[] lost = GameTypes.Where(t => !known.Contains(FolderOf(t)))
                                 .Select(t => $"{t.FullName} {FolderOf(t)}").ToArray();
        Assert.True(lost.Length == 0, "types outside every folder of the layer table:\n" + string.Join("\n", lost));
    }
}
