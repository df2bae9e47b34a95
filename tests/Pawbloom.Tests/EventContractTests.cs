using System.Reflection;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;

namespace Pawbloom.Tests;

/// <summary>
/// The game's events against its table: every event, who posts it and who observes it, read from the game's compiled
/// code (posts and registrations) and its declared handlers, so a renamed handler, a dropped registration or a post of
/// a name outside the table fails here, not in a room that quietly stops reacting.
/// </summary>
public sealed class EventContractTests
{
    // Event, the components that post it, the components that observe it.
    private static readonly (string name, string[] posters, string[] observers)[] s_table =
    {
        ("onBoot", ["GrowAppManager"], ["GrowNoticeManager", "GrowTutorialManager"]),
        ("onChangeGrowModel", ["GrowModel"], ["PuppyRoomController", "PuppyRoomUIManager", "PuppyParkUIManager", "GrowDegreeManager", "GrowScaler"]),
        ("onChangeAnimalState", ["PuppyController"], ["PuppyRoomUIManager", "PuppyParkUIManager", "GrowNoticeManager", "MicInput"]),
        ("onFinishEat", ["PuppyController"], ["GrowNoticeManager", "GrowTutorialManager", "DiaryRecord"]),
        ("onFinishPlay", ["PuppyController"], ["GrowNoticeManager"]),
        ("onCreateFood", ["GrowFoodManager"], ["PuppyRoomController", "PuppyDesktopController", "GrowDegreeManager"]),
        ("onCreatePlayItem", ["PuppyPlayItemManager"], ["PuppyRoomController"]),
        ("onGesture", ["GestureManager"], ["PuppyRoomController"]),
        ("onGestureEmpty", ["GestureManager"], []),
        ("onMicInput", ["MicInput"], ["PuppyRoomController", "PuppyRoomUIManager"]),
        ("onChangeGrowSetting", ["GrowSettingManager"], ["GrowAudioListenerControl", "PuppySettingUIManager"]),
        ("onChangeDegree", ["GrowDegreeManager", "GrowDegreeNode"], ["DiaryRecord"]),
        ("onTakeCapture", [], ["GrowDegreeManager", "DiaryRecord"]),
        ("onNothingTicker", ["GrowTickerManager"], ["GrowNoticeManager"]),
        ("onServerNotifyModel", ["GrowServerNotifyModel"], ["GrowNoticeManager"]),
        ("onServerSwitchModel", ["ServerSwitchModel"], ["GrowAppManager"]),
        ("onStartWatchMode", [], ["GrowTutorialManager"]),
        ("onStartSettingMenu", ["PuppySettingUIManager"], ["GrowTutorialManager"]),
        ("onStartDecorationMenu", ["DecorationUIManager"], ["GrowTutorialManager"]),
        ("onChangeDecoration", ["DecorationModel"], ["DecorationRenderer"]),
        ("onChangeRewardModel", ["RewardModel"], ["PuppyRoomUIManager"]),
    };

    // Where the game goes beyond the table, each for a reason of its own.
    private static readonly (string name, string[] posters, string[] observers)[] s_additions =
    {
        // The room's buttons grey out when the room starts with the puppy run away, which the app manager finds
        // out just before it posts the start.
        ("onBoot", [], ["PuppyRoomUIManager"]),
        // The chosen title is shown on the room's card and ticked in the titles list: both follow a change of it.
        ("onChangeDegree", [], ["PuppyRoomUIManager", "GrowDegreeListView"]),
        // A photo, once it is on disk, counts for the photo titles.
        ("onTakeCapture", ["PuppyRoomUIManager"], []),
    };

    // Where the table names more than the game does.
    private static readonly (string name, string[] posters, string[] observers)[] s_omissions =
    {
        // The room controller's own description names the four events it answers (food, toy, tap, voice); growth
        // reaches it through the model it reads, not through this event.
        ("onChangeGrowModel", [], ["PuppyRoomController"]),
    };

    // Events the table itself leaves without a handler or without a post; every other one has both.
    private static readonly string[] s_unobserved =
    {
        // A tap on nothing: nobody answers it.
        "onGestureEmpty",
    };

    private static readonly string[] s_unposted =
    {
        // Watch mode starts from the room's button, which tells the tutorial nothing.
        "onStartWatchMode",
    };

    private static readonly Assembly s_game = typeof(GrowModel).Assembly;

    private static readonly Lazy<EventUseScan> s_scan = new(() => EventUseScan.Of(s_game));

    [Fact]
    public void The_game_names_exactly_the_events_of_the_table()
    {
        string[] named = typeof(GrowEventName).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f =>
            {
                Assert.Equal(f.Name, (string)f.GetRawConstantValue()!);
                return f.Name;
            })
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Equal(s_table.Select(e => e.name).Order(StringComparer.Ordinal), named);
    }

    [Fact]
    public void Every_post_and_registration_passes_an_event_of_the_table_and_registers_itself()
    {
        var names = s_table.Select(e => e.name).ToHashSet(StringComparer.Ordinal);
        EventUseScan scan = s_scan.Value;
        Assert.NotEmpty(scan.posts);
        Assert.NotEmpty(scan.registrations);

        IEnumerable<string> wrong = scan.posts.Where(p => p.name == null || !names.Contains(p.name))
            .Select(p => $"{p.at} posts {_shown(p.name)}")
            .Concat(scan.registrations.Where(r => r.name == null || !names.Contains(r.name))
                .Select(r => $"{r.at} registers for {_shown(r.name)}"))
            .Concat(scan.registrations.Where(r => !r.self).Select(r => $"{r.at} registers another component than itself"));
        _none(wrong);
    }

    [Fact]
    public void Each_event_is_posted_and_observed_by_the_components_of_the_table()
    {
        EventUseScan scan = s_scan.Value;
        string[] expected = s_table.Select(e =>
        {
            (string name, string[] posters, string[] observers)[] more = s_additions.Where(a => a.name == e.name).ToArray();
            (string name, string[] posters, string[] observers)[] less = s_omissions.Where(a => a.name == e.name).ToArray();
            return _row(e.name,
                e.posters.Concat(more.SelectMany(a => a.posters)).Except(less.SelectMany(a => a.posters)),
                e.observers.Concat(more.SelectMany(a => a.observers)).Except(less.SelectMany(a => a.observers)));
        }).ToArray();
        string[] actual = s_table.Select(e => _row(e.name,
            scan.posts.Where(p => p.name == e.name).Select(p => p.component),
            scan.registrations.Where(r => r.name == e.name).Select(r => r.component))).ToArray();
        _none(expected.Zip(actual).Where(p => p.First != p.Second).Select(p => $"{p.First}\n  but in the game {p.Second}"));
    }

    [Fact]
    public void Every_registration_has_its_declared_handler_and_every_handler_its_registration_and_its_post()
    {
        var names = s_table.Select(e => e.name).ToHashSet(StringComparer.Ordinal);
        EventUseScan scan = s_scan.Value;
        var registered = scan.registrations.Where(r => r.name != null).Select(r => (r.component, name: r.name!)).ToHashSet();
        var posted = scan.posts.Where(p => p.name != null).Select(p => p.name!).ToHashSet(StringComparer.Ordinal);
        (Type type, MethodInfo method, string name)[] handlers = _handlers().ToArray();
        var declared = handlers.Select(h => (h.type.Name, h.name)).ToHashSet();

        var faults = new List<string>();
        foreach ((Type type, MethodInfo method, string name) in handlers)
        {
            string handler = $"{type.Name}.{method.Name}";
            if (method.Name != name) faults.Add($"{handler} handles \"{name}\" under another name");
            if (!names.Contains(name)) faults.Add($"{handler} handles \"{name}\", which is no event of the game");
            if (!registered.Contains((type.Name, name))) faults.Add($"{handler} is declared, but {type.Name} never registers for \"{name}\"");
        }
        foreach ((string component, string name) in registered)
            if (!declared.Contains((component, name))) faults.Add($"{component} registers for \"{name}\" without a declared handler");
        _none(faults);

        // Posted and handled, but for the events the table leaves open, which stay open.
        var handled = handlers.Select(h => h.name).ToHashSet(StringComparer.Ordinal);
        _none(posted.Where(n => !handled.Contains(n) && !s_unobserved.Contains(n)).Select(n => $"\"{n}\" is posted, and nothing handles it")
            .Concat(handled.Where(n => !posted.Contains(n) && !s_unposted.Contains(n)).Select(n => $"\"{n}\" is handled, and nothing posts it"))
            .Concat(s_unobserved.Where(handled.Contains).Select(n => $"\"{n}\" is handled now: it is no longer an event without a handler"))
            .Concat(s_unposted.Where(posted.Contains).Select(n => $"\"{n}\" is posted now: it is no longer an event without a post")));
    }

    // Every method of the game declared as the handler of an event, with the component type that declares it.
    private static IEnumerable<(Type type, MethodInfo method, string name)> _handlers()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type type in s_game.GetTypes())
        {
            foreach (MethodInfo method in type.GetMethods(all))
            {
                if (method.GetCustomAttribute<ObservesAttribute>() is { } observes) yield return (type, method, observes.name);
            }
        }
    }

    private static string _row(string name, IEnumerable<string> posters, IEnumerable<string> observers) =>
        $"{name}: posted by [{string.Join(", ", posters.Distinct().Order(StringComparer.Ordinal))}], " +
        $"observed by [{string.Join(", ", observers.Distinct().Order(StringComparer.Ordinal))}]";

    // Fails with every line in full.
    private static void _none(IEnumerable<string> faults)
    {
        string[] all = faults.ToArray();
        if (all.Length > 0) Assert.Fail(string.Join("\n", all));
    }

    private static string _shown(string? name) => name == null ? "a name that is not a constant" : $"\"{name}\"";
}
