using System.Diagnostics;
using System.IO.Enumeration;
using Pawbloom.Platform;
using Pawbloom.Game.Screens;

namespace Pawbloom.Bench;

/// <summary>
/// Listing an album folder of 5,000 photos, headless: the whole listing (names, each file's kind and time, the
/// names read, newest first), and its parts on their own, ten times each after a throwaway run, so the figures are
/// not the JIT's. The frame the album opens in pays for the listing; the drawing is the render bench's.
/// </summary>
internal static class AlbumHarness
{
    private const int Photos = 5000;
    private const int Runs = 10;

    public static int Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "pawbloom-album-list-" + Environment.ProcessId);
        string folder = GrowPhotoFile.folderIn(root);
        Directory.CreateDirectory(folder);
        try
        {
            byte[] png = PngWriter.Solid(54, 96, 200, 160, 120);
            var newest = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
            for (int k = 0; k < Photos; k++)
            {
                string path = Path.Combine(folder, $"pawbloom-2026-12-24-day{k:D4}-{1000 + k}.00g.png");
                File.WriteAllBytes(path, png);
                File.SetLastWriteTimeUtc(path, newest.AddMinutes(-k));
            }
            Console.WriteLine($"album: {Photos} photos in {folder}");
            Report("the whole listing", () => GrowPhotoFile.list(folder).Count);
            Report("  names alone", () => new FileSystemEnumerable<string>(folder, (ref FileSystemEntry e) => e.FileName.ToString()).Count());
            string[] paths = Directory.GetFiles(folder);
            Report("  each file's kind and time", () => paths.Count(p => RegularFile.Is(p, out _)));
            Report("  each name read", () => paths.Count(p => GrowPhotoFile.tryParse(Path.GetFileName(p), out _, out _, out _)));
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Report(string what, Func<int> work)
    {
        int n = work();
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            long t = Stopwatch.GetTimestamp();
            n = work();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"album: {what,-28} median {times[Runs / 2]:F2} ms, fastest {times[0]:F2} ms, slowest {times[^1]:F2} ms ({n} files)");
    }
}
