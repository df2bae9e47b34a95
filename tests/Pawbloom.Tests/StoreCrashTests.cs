/*
 * Runs a separate writer process on one data folder, kills it after a random delay, and then opens
 * the folder with a real store to see what survived. RunAndKill returns the first and last
 * generation numbers the writer printed; the test compares them with the number the store loads,
 * and AssertWholeGeneration checks that the other values belong to that same number. The folder is
 * kept from round to round, so each round also proves that the writer went on from what the last
 * one left behind.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Pawbloom.Platform;
using Xunit.Abstractions;

namespace Pawbloom.Tests;

/// <summary>
/// A writer process is killed at random moments while it writes generation after generation; every time the
/// folder must load a whole generation, no older than the last one the writer reported as written.
/// </summary>
public sealed class StoreCrashTests
{
    private const int Rounds = 40;
    /// <summary>
    /// Looked at only between rounds, so a round that has begun is finished even past the limit.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(55);
    private readonly ITestOutputHelper _output;

    public StoreCrashTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_the_last_reported_generation_or_the_next_one()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Pawbloom.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is missing: the writer is built next to the tests");
        using var folder = new StoreFolder();
        // A fixed seed repeats the same delays, 0 to 300 ms, though the point in a write that a
        // kill hits still varies with the machine.
        var random = new Random(20260401);
        var clock = Stopwatch.StartNew();
        // The generation found at the end of the last round; 0 stands for the folder that is still
        // empty, so the first writer must begin at 1.
        int loaded = 0;
        int rounds = 0;
        int killedMidWrite = 0;
        int generationsWritten = 0;

        while (rounds < Rounds && clock.Elapsed < Budget)
        {
            rounds++;
            (int lastPrinted, int firstPrinted) = RunAndKill(writer, folder.dir, random.Next(0, 301));
            // If the last round loaded 57, this writer must report 58 first; a lower number would
            // mean it had lost a generation that was on disk.
            Assert.True(firstPrinted == loaded + 1, $"round {rounds}: the writer went on from {firstPrinted - 1}, the folder held {loaded}");

            FileSettingsStore store = folder.Open();
            try
            {
                // Interrupted is a fair result, as the kill can fall between the renames. Falling
                // back for damage is not: no kill may leave a broken file in place of a save.
                Assert.True(store.loadSource is StoreLoadSource.Current or StoreLoadSource.Interrupted,
                    $"round {rounds}: found {store.loadSource}: {store.loadMessage}");
                // The default of -1 matches no reported number, so a missing key fails the next
                // check.
                int generation = store.GetInt("generation", -1);
                Assert.True(generation == lastPrinted || generation == lastPrinted + 1,
                    $"round {rounds}: loaded generation {generation}, the writer had reported {lastPrinted}");
                AssertWholeGeneration(store, generation);
                if (generation == lastPrinted + 1) killedMidWrite++;
                // Adds what this round brought: from 57 to 63 makes 6.
                generationsWritten += generation - loaded;
                loaded = generation;
            }
            finally
            {
                // Must come before the next round: an open store holds the folder, and a second
                // one on it would only read.
                store.Close();
            }
            Assert.True(folder.AllKept().Length == 0, $"round {rounds}: a file was found damaged");
        }

        _output.WriteLine($"{rounds} rounds in {clock.Elapsed.TotalSeconds:F1} s, {generationsWritten} generations, " +
            $"{killedMidWrite} kills after a write reached the disk but before it was reported");
        // Without a lower limit, a very slow machine would pass after hardly any kills.
        Assert.True(rounds >= 10, $"only {rounds} rounds fitted in the time budget");
        Assert.True(loaded >= rounds, "the writer did not get to write in every round");
    }

    /// <summary>
    /// The values are worked out from the generation number, so one left over from another
    /// generation shows up. In generation 3, key_040 holds "g3-40-xxx", since 40 % 37 = 3; the
    /// differing lengths, 0 to 36, also move the later entries about in the file.
    /// </summary>
    private static void AssertWholeGeneration(ISettingsStore store, int generation)
    {
        Assert.Equal(generation * 0.5f, store.GetFloat("float_gen"));
        for (int i = 0; i < 200; i++)
        {
            string key = $"key_{i:000}";
            string expected = $"g{generation}-{i}-{new string('x', i % 37)}";
            Assert.True(store.GetString(key) == expected, $"{key} holds \"{store.GetString(key)}\" in generation {generation}");
        }
    }

    /// <summary>Starts the writer, waits for its first reported generation, lets it run a little and kills it.</summary>
    private static (int lastPrinted, int firstPrinted) RunAndKill(string writer, string dir, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(dir);
        using var process = Process.Start(start)!;
        // The output events come on other threads; this collection lets the test wait for the
        // first line and collect the rest later.
        var lines = new BlockingCollection<string>();
        var errors = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        // Both streams are read all the time, as a full pipe would stop the writer in the middle
        // of its output.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!lines.TryTake(out string? first, TimeSpan.FromSeconds(30)))
                Assert.Fail($"the writer reported nothing (exited: {process.HasExited}): {string.Join(" | ", errors)}");
            // The delay counts from the first report, so the time the runtime takes to start is
            // not part of it.
            Thread.Sleep(delayMs);
            // A writer that has ended by itself was not killed during a write, so the round would
            // prove nothing.
            if (process.HasExited) Assert.Fail($"the writer stopped by itself ({process.ExitCode}): {string.Join(" | ", errors)}");
            process.Kill(entireProcessTree: true);
            process.WaitForExit(); // also drains what it printed before it died
            int firstPrinted = int.Parse(first!, System.Globalization.CultureInfo.InvariantCulture);
            // All output has arrived by now, so an empty collection means the end. With no further
            // lines, the first number is also the last.
            int last = firstPrinted;
            while (lines.TryTake(out string? line)) last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            return (last, firstPrinted);
        }
        finally
        {
            // Reached with the writer still running when a check above failed; left alone, it
            // would go on writing into a folder about to be removed.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }
}
