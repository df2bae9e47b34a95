// Benchmarks and harnesses of Pawbloom.
//   dotnet run -c Release --project bench/Pawbloom.Bench -- store-rate   write-behind rate, Save() cost, Close
//   dotnet run -c Release --project bench/Pawbloom.Bench -- frames       frames per second of a 200-object scene
//   dotnet run -c Release --project bench/Pawbloom.Bench -- room         ten simulated minutes of the room with toys
//   dotnet run -c Release --project bench/Pawbloom.Bench -- park         ten simulated minutes of the park, steered and fetching
//   dotnet run -c Release --project bench/Pawbloom.Bench -- round-trips  room frame time and objects after 1 and 50 park trips
//   dotnet run -c Release --project bench/Pawbloom.Bench -- mic-level    frame-thread cost of reading the microphone's level
//   dotnet run -c Release --project bench/Pawbloom.Bench -- reminders    frame-thread cost of the closing reminders, and the flush
//   dotnet run -c Release --project bench/Pawbloom.Bench -- notice       longest room frame while a 1 MiB notice is read
//   dotnet run -c Release --project bench/Pawbloom.Bench -- opening      loading the opening's file; its frames against the room's [--cold]
//   dotnet run -c Release --project bench/Pawbloom.Bench -- save         size and write time of a day-365 puppy's save with every title and item
//   dotnet run -c Release --project bench/Pawbloom.Bench -- album        listing an album folder of 5,000 photos, and its parts
//   dotnet run -c Release --project bench/Pawbloom.Bench -- diary        the first frame of a day-365 diary opened over the room
//   dotnet run -c Release --project bench/Pawbloom.Bench -- diary-write  frame-thread cost of the diary's minute on day 365
//   dotnet run -c Release --project bench/Pawbloom.Bench -- alloc        bytes allocated per frame: steady room, park, opening [--types]
//   dotnet run -c Release --project bench/Pawbloom.Bench -- --filter '*' BenchmarkDotNet (short runs)
using BenchmarkDotNet.Running;
using Pawbloom.Bench;

return args.FirstOrDefault() switch
{
    "store-rate" => StoreRateHarness.Run(),
    "frames" => FrameHarness.Run(),
    "room" => RoomHarness.Run(),
    "park" => ParkHarness.Run(),
    "round-trips" => RoundTripHarness.Run(),
    "mic-level" => MicLevelHarness.Run(),
    "reminders" => OperatingSystem.IsWindows() ? 2 : ReminderHarness.Run(),
    "notice" => NoticeHarness.Run(),
    "save" => SaveSizeHarness.Run(),
    "opening" => OpeningHarness.Run(cold: args.Contains("--cold")),
    "album" => AlbumHarness.Run(),
    "diary" => DiaryHarness.Run(),
    "diary-write" => DiaryWriteHarness.Run(),
    "alloc" => AllocHarness.Run(types: args.Contains("--types")),
    _ => RunBenchmarks(args),
};

static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(GrowModelBench).Assembly).Run(args);
    return 0;
}
