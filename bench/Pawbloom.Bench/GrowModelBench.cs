using System.Reflection;
using BenchmarkDotNet.Attributes;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;

namespace Pawbloom.Bench;

/// <summary>Listens to the growth model, as the room's HUD does.</summary>
public sealed class BenchGrowListener : Component
{
    public int count;

    public void onChangeGrowModel(Notification n) => count++;
}

/// <summary>
/// One recomputation of the growth model: the store reads, the date parsing, four writes and the
/// "onChangeGrowModel" post to one observer, with the wall clock a tenth of a second on each time.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class GrowModelBench
{
    private HeadlessHost _host = null!;
    private Action _recompute = null!;
    private string? _dir;

    [Params("memory", "file")]
    public string store { get; set; } = "memory";

    [GlobalSetup]
    public void Setup()
    {
        ISettingsStore s;
        if (store == "file")
        {
            _dir = BenchWorld.TempFolder("grow-bench");
            s = new FileSettingsStore(_dir, new MemoryLog()) { writeInterval = double.PositiveInfinity };
        }
        else
        {
            s = new MemorySettingsStore();
        }
        _host = new HeadlessHost(store: s, zone: BenchWorld.Zone);
        _host.clock.Advance(TimeSpan.FromDays(-30));
        GrowModel model = new GameObject("GrowModel").AddComponent<GrowModel>();
        _host.clock.Advance(TimeSpan.FromDays(30));
        var listener = new GameObject("HUD").AddComponent<BenchGrowListener>();
        NotificationCenter.DefaultCenter.AddObserver(listener, GrowEventName.onChangeGrowModel);
        MethodInfo update = typeof(GrowModel).GetMethod("_updateParam", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(nameof(GrowModel), "_updateParam");
        _recompute = update.CreateDelegate<Action>(model);
        _recompute();
        if (listener.count == 0) throw new InvalidOperationException("the recomputation posted nothing");
    }

    [Benchmark]
    public void Recompute()
    {
        _host.clock.AdvanceSeconds(0.1);
        _recompute();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.store.Close();
        if (_dir != null) BenchWorld.Remove(_dir);
    }
}
