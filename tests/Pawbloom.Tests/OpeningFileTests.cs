/*
 * Checks how a cut-scene JSON file becomes a tree of objects, with groups under "Actors" and one
 * object per act, and what the opening does when some of that file is refused. OpeningStage sets
 * up the scene around a file: the shipped one is only loaded, so its tree can be examined before
 * anything fires, while the other tests start the scene and run it into the room. Refusal works at
 * three levels, the whole file, a group or a single act, and each refusal shows up as a line in
 * the stage's fileLines while the rest carries on.
 */
using System.Numerics;
using MovieMaker;
using MovieMaker._Animator;
using MovieMaker._Transform;
using MovieMaker.Sound;
using MovieMaker._UI;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>The opening's cut-scene file: the shipped one as a tree, files that cannot be read, and hostile acts inside a good file.</summary>
public sealed class OpeningFileTests
{
    /// <summary>
    /// Looks at direct children only. Single throws when the name is missing or occurs twice, so a
    /// lookup also proves that the name is unique among its siblings.
    /// </summary>
    private static GameObject Child(GameObject o, string name) =>
        o.transform.children.Select(c => c.gameObject).Single(c => c.name == name);

    private static List<GameObject> Acts(GameObject group) => group.transform.children.Select(c => c.gameObject).ToList();

    /// <summary>
    /// Finds an act by its group and its name. An act of another type yields null here, which then
    /// fails where the caller uses it.
    /// </summary>
    private static T Act<T>(GameObject actors, string group, string act) where T : MovieMakerAbstract =>
        Child(Child(actors, group), act).GetComponent<T>()!;

    [Fact]
    public void The_shipped_opening_is_built_into_groups_of_acts_on_the_stage_s_objects()
    {
        // As built, before the first frame fires (and so removes) the instant acts.
        using OpeningStage stage = OpeningStage.Shipped().Load();

        CutSceneManager manager = stage.cutScene!;
        Assert.Equal("CutScene", manager.gameObject.name);
        GameObject actors = Child(manager.gameObject, "Actors");
        Assert.Equal(new[] { "Morning", "Arrival", "Hello", "Title" }, actors.transform.children.Select(c => c.name));

        var types = new HashSet<string>();
        float length = 0f;
        foreach (GameObject group in actors.transform.children.Select(c => c.gameObject))
        {
            Assert.True(group.activeSelf);
            CutSceneGroup g = group.GetComponent<CutSceneGroup>()!;
            // The length is the sum over the groups, which therefore count as playing one after
            // another.
            length += g.getFinishTime();
            foreach (GameObject act in Acts(group))
            {
                // Each act object carries exactly one act.
                Assert.Single(act.components.OfType<MovieMakerAbstract>());
                types.Add(act.components.OfType<MovieMakerAbstract>().Single().GetType().Name);
            }
        }
        // The set is compared as a whole, so a type that vanishes from the shipped opening fails
        // the test, and so does one that is added. Ordinal order puts "ScaleAct" before "SeAct",
        // as the expected list has them.
        Assert.Equal(new[] { "ActiveAct", "AnimatorAct", "BgmAct", "ColorAct", "FadeAct", "LookAtAct", "MoveAct", "RotateAct", "ScaleAct", "SeAct", "TypefaceAct", "WaitAct" },
            types.OrderBy(t => t, StringComparer.Ordinal));
        Assert.InRange(length, 15f, 30f);

        // Its own music, started at once.
        BgmAct music = Act<BgmAct>(actors, "Morning", "Music");
        Assert.Equal("opening_arrival", music.file_name);
        Assert.False(music.is_crossfade);
        Assert.Equal(0f, music.fire_time);

        // The lines, typed out in order, and the title.
        var typed = actors.transform.children.SelectMany(g => Acts(g.gameObject)).Select(a => a.GetComponent<TypefaceAct>()).Where(a => a != null)
            .Select(a => a!.actor!.GetComponent<Text>()!.text.Replace("\n", "")).ToList();
        // Line breaks were removed without putting a space in their place, so a caption that is
        // broken on screen reads joined up here.
        Assert.Equal(new[] { "ある はれた日のこと…", "あたらしい おうちにこいぬが やってきました", "これから よろしくね！" }, typed);
        Assert.Equal("Pawbloom", Act<FadeAct>(actors, "Title", "LogoAppears").actor!.GetComponent<Text>()!.text);
        Assert.Equal("ぽーぶるーむ", Act<FadeAct>(actors, "Title", "KanaAppears").actor!.GetComponent<Text>()!.text);

        // The real puppy and its triggers.
        GameObject puppy = Act<AnimatorAct>(actors, "Arrival", "PuppyWalks").actor!;
        Assert.Equal("Puppy", puppy.name);
        Assert.NotNull(puppy.GetComponent<PuppyMotion>());
        var triggers = actors.transform.children.SelectMany(g => Acts(g.gameObject)).Select(a => a.GetComponent<AnimatorAct>()).Where(a => a != null)
            .Select(a => (a!.actor, a.trigger)).ToList();
        // Same compares references: each trigger must go to the one object that carries
        // PuppyMotion, not to another that happens to share its name.
        Assert.All(triggers, t => Assert.Same(puppy, t.actor));
        // The triggers were gathered group by group and act by act, so this fixes their order
        // across the whole scene.
        Assert.Equal(new[] { "Walk", "Idle", "Sit", "BCry", "BPaw", "BIdle" }, triggers.Select(t => t.trigger));
        MoveAct walk = Act<MoveAct>(actors, "Arrival", "PuppyWalksIn");
        Assert.Equal(new Vector3(0f, 0f, 0.6f), walk.targetPosition);
        Assert.Equal(4.5f, walk.duration);
        Assert.Equal("Window", Act<LookAtAct>(actors, "Morning", "CameraAtWindow").target!.name);
        Assert.Equal(Ease.OutBack, Act<ScaleAct>(actors, "Hello", "HeartPops").ease);

        // Nothing in the shipped file was refused.
        Assert.Empty(stage.fileLines);
        // The log is searched too, so a cut-scene warning that is missing from fileLines would
        // still be caught.
        Assert.DoesNotContain(stage.host.log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("Cut scene", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs a file's content with a fragment of the line expected for it; null stands for
    /// no file at all. The rows go from outside to inside: no file, broken JSON, a root that is not
    /// an object, a wrong or absent format, and finally a good format whose groups are not a list.
    /// </summary>
    public static TheoryData<string?, string> Unreadable => new()
    {
        { null, "is missing" },
        { "{ \"format\": \"pawbloom-cutscene\", \"groups\": [ ", "is not valid JSON" },
        { "[ { \"type\": \"WaitAct\" } ]", "is not a cut scene" },
        { "{ \"format\": \"a-story\", \"groups\": [] }", "is not a cut scene" },
        { "{ \"groups\": [] }", "is not a cut scene" },
        { "{ \"format\": \"pawbloom-cutscene\", \"groups\": { \"Morning\": [] } }", "\"groups\" must be a list" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_missing_or_unreadable_file_is_one_line_naming_it_and_the_game_goes_on_to_the_room(string? json, string why)
    {
        using OpeningStage stage = OpeningStage.WithFile(json).Start();

        string line = Assert.Single(stage.fileLines);
        Assert.Contains(why, line);
        // With no acts to play, the room has to come up within a second.
        stage.RunToRoom(1f);
        Assert.Equal(1, stage.roomLoads);
        // Both events are expected although nothing was played, and below the first-boot value is
        // saved as well, just as the opening leaves it when it works.
        Assert.Equal(new[] { "OpeningStart", "OpeningEnd" }, stage.openingEvents);
        Assert.Equal(1, stage.host.store.GetInt("grow_opening_first_boot"));
    }

    // A good act that lasts 2 s, beside the one under test.
    private static string FileWith(string hostile) => $$"""
        { "format": "pawbloom-cutscene", "groups": [
          { "name": "Only", "acts": [
            { "type": "ActiveAct", "name": "Keep", "actor": "Line1", "fire_time": 2, "is_active": true },
            {{hostile}}
          ] } ] }
        """;

    /// <summary>
    /// Values are refused rather than converted: 1 is not true, 1.5 is not a loop count and 7 is
    /// not a text. 1e39 is too large for a float, so it fails as not finite, whereas 100000 is
    /// finite and fails the 0 to 3600 range. "opening_arrival" exists as music but is refused for a
    /// SeAct, because the folder searched depends on the act's type. Fields outside an act's own
    /// list, such as "_state", are refused by name.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "FlyAct", "name": "Bad", "fire_time": 0 }""", "there is no act type \"FlyAct\"")]
    [InlineData("""{ "type": "MoveAct", "name": "Bad", "actor": "Nobody", "duration": 1, "targetPosition": [0, 0, 0] }""", "no stage object \"Nobody\"")]
    [InlineData("""{ "type": "MoveAct", "name": "Bad", "duration": 1, "targetPosition": [0, 0, 0] }""", "names no \"actor\"")]
    [InlineData("""{ "type": "LookAtAct", "name": "Bad", "actor": "Main Camera", "target": "Moon" }""", "no stage object \"Moon\"")]
    [InlineData("""{ "type": "BgmAct", "name": "Bad", "file_name": "no_such_tune" }""", "no clip \"Audio/BGM/no_such_tune\"")]
    [InlineData("""{ "type": "SeAct", "name": "Bad", "file_name": "opening_arrival" }""", "no clip \"Audio/SE/opening_arrival\"")]
    [InlineData("""{ "type": "SeAct", "name": "Bad" }""", "names no \"file_name\"")]
    [InlineData("""{ "type": "WaitAct", "name": "Bad", "fire_time": -1, "duration": 1 }""", "\"fire_time\" must be between 0 and 3600")]
    [InlineData("""{ "type": "WaitAct", "name": "Bad", "fire_time": 0, "duration": 100000 }""", "\"duration\" must be between 0 and 3600")]
    [InlineData("""{ "type": "WaitAct", "name": "Bad", "fire_time": 1e39 }""", "\"fire_time\" must be a finite number")]
    [InlineData("""{ "type": "FadeAct", "name": "Bad", "actor": "Curtain", "duration": "long", "alpha": 0 }""", "\"duration\" must be a finite number")]
    [InlineData("""{ "type": "MoveAct", "name": "Bad", "actor": "Puppy", "duration": 1, "targetPosition": [1, 2] }""", "\"targetPosition\" must be a list of 3 finite numbers")]
    [InlineData("""{ "type": "ColorAct", "name": "Bad", "actor": "Curtain", "color": [1, 0, 0, "a"] }""", "\"color\" must be a list of 4 finite numbers")]
    [InlineData("""{ "type": "ActiveAct", "name": "Bad", "actor": "Line1", "is_active": 1 }""", "\"is_active\" must be true or false")]
    [InlineData("""{ "type": "AnimatorAct", "name": "Bad", "actor": "Puppy", "trigger": 7 }""", "\"trigger\" must be a text")]
    [InlineData("""{ "type": "MoveAct", "name": "Bad", "actor": "Puppy", "duration": 1, "ease": "Bouncy" }""", "\"ease\" must be one of Linear, OutQuad, OutBack, InBack")]
    [InlineData("""{ "type": "ScaleAct", "name": "Bad", "actor": "Heart", "duration": 1, "loop_count": 1.5 }""", "\"loop_count\" must be a whole number")]
    [InlineData("""{ "type": "AnimatorAct", "name": "Bad", "actor": "Puppy", "trigger": "Sit", "speed": 2 }""", "AnimatorAct has no field \"speed\"")]
    [InlineData("""{ "type": "AnimatorAct", "name": "Bad", "actor": "Puppy", "_state": 2 }""", "AnimatorAct has no field \"_state\"")]
    [InlineData("""{ "type": "LookAtAct", "name": "Bad", "actor": "Main Camera", "target": ["Window"] }""", "\"target\" must name a stage object")]
    public void A_hostile_act_is_logged_once_naming_the_file_and_the_act_and_the_rest_plays_into_the_room(string hostile, string why)
    {
        using OpeningStage stage = OpeningStage.WithFile(FileWith(hostile)).Start();

        string line = Assert.Single(stage.fileLines);
        // The act is named by its group and its own name, since act names alone need not be unique
        // in a file.
        Assert.Contains("act \"Only/Bad\"", line);
        Assert.Contains(why, line);
        GameObject group = Child(Child(stage.cutScene!.gameObject, "Actors"), "Only");
        // A refused act leaves no object behind, not even an empty one.
        Assert.Equal(new[] { "Keep" }, Acts(group).Select(a => a.name));

        // The good act still fires, and the scene is as long as it alone: the bad act added no time.
        GameObject line1 = Child(GameObject.Find("OpeningCanvas")!, "Line1");
        // "Keep" fires at 2 s, so at 1.9 s the line is still hidden. The next 0.2 s brings the
        // time to 2.1 s, past the end of the scene; if the bad act's duration of 1 s had counted,
        // the room would not be there yet.
        stage.Run(1.9f);
        Assert.False(line1.activeSelf);
        stage.Run(0.2f);
        Assert.True(stage.inRoom);
        Assert.Equal(new[] { "OpeningStart", "OpeningEnd" }, stage.openingEvents);
        // Counted again after the run, to show that the refusal is logged when the file is read
        // and not once more during play.
        Assert.Single(stage.fileLines);
    }

    [Fact]
    public void Groups_that_cannot_be_read_are_left_out_and_an_inactive_group_is_built_but_costs_no_time()
    {
        // Five groups: three are refused as a whole, one is valid but inactive, and the last is
        // valid with one bad act. The bare text has no name to report, so it is called group 1,
        // and 42 is called act 2; both counts start at 1.
        const string json = """
            { "format": "pawbloom-cutscene", "groups": [
              "Morning",
              { "name": "NoActs", "acts": "none" },
              { "name": "HalfOn", "active": "yes", "acts": [] },
              { "name": "Later", "active": false, "acts": [ { "type": "WaitAct", "name": "Long", "duration": 20 } ] },
              { "name": "Short", "acts": [ { "type": "WaitAct", "name": "Hold", "duration": 1 }, 42 ] }
            ] }
            """;
        using OpeningStage stage = OpeningStage.WithFile(json).Start();

        // Collection demands exactly these four lines in this order, which is the order of the
        // file.
        Assert.Collection(stage.fileLines,
            l => Assert.Contains("group 1 skipped: it must be an object", l),
            l => Assert.Contains("group \"NoActs\" skipped: \"acts\" must be a list", l),
            l => Assert.Contains("group \"HalfOn\" skipped: \"active\" must be true or false", l),
            l => Assert.Contains("act 2 of group \"Short\" skipped: it must be an object", l));
        GameObject actors = Child(stage.cutScene!.gameObject, "Actors");
        Assert.Equal(new[] { "Later", "Short" }, actors.transform.children.Select(c => c.name));
        Assert.False(Child(actors, "Later").activeSelf);
        // The act exists although its group is inactive: being switched off affects the playing,
        // not the building.
        Assert.NotNull(Child(Child(actors, "Later"), "Long").GetComponent<MovieMaker.Other.WaitAct>());

        float took = stage.RunToRoom(3f);
        // Only the 1 s of "Hold" counts, with a little room for whole frames. The 20 s of "Long"
        // would have gone far beyond the 3 s given to RunToRoom.
        Assert.InRange(took, 0.9f, 1.1f);
    }
}
