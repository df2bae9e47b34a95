using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>
/// Decodes picture files into memory on threads of its own, scaled down to the size asked for, so the frame thread
/// only hands finished pictures to the GPU. A long-lived thread of its own rather than the shared pool: the native
/// decoder's buffers are a few megabytes each, and the C allocator keeps what each thread freed for that thread,
/// so every extra thread that ever decoded would hold its own spare megabytes for the rest of the run. For the
/// same reason, once each picture is done, what the decoder freed is given back to the system.
/// </summary>
public sealed class PictureDecoder : IDisposable
{
    /// <summary>Threads decoding at the same time: one keeps up with a list scrolled at a row a few frames.</summary>
    public const int THREADS = 1;

    private readonly BlockingCollection<(string file, int maxSide, TaskCompletionSource<Image> done)> _queue = new();
    private readonly Thread[] _threads;

    public PictureDecoder()
    {
        _threads = new Thread[THREADS];
        for (int i = 0; i < THREADS; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = "picture decoder " + i };
            _threads[i].Start();
        }
    }

    /// <summary>The picture of <paramref name="file"/>, its longer side at most <paramref name="maxSide"/> (0: as it is); empty when it cannot be decoded.</summary>
    public Task<Image> Decode(string file, int maxSide)
    {
        var done = new TaskCompletionSource<Image>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            _queue.Add((file, maxSide, done));
        }
        catch (InvalidOperationException)
        {
            done.SetResult(default);
        }
        return done.Task;
    }

    private void Work()
    {
        foreach ((string file, int maxSide, TaskCompletionSource<Image> done) in _queue.GetConsumingEnumerable())
        {
            try
            {
                done.SetResult(Load(file, maxSide));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
            Trim();
        }
    }

    // The file read and decoded, then scaled down. No GL here.
    private static Image Load(string file, int maxSide)
    {
        Image image = Raylib.LoadImage(file);
        if (image.Width <= 0 || image.Height <= 0) return image;
        int longer = Math.Max(image.Width, image.Height);
        if (maxSide > 0 && longer > maxSide)
        {
            float f = (float)maxSide / longer;
            Raylib.ImageResize(ref image, Math.Max(1, (int)MathF.Round(image.Width * f)), Math.Max(1, (int)MathF.Round(image.Height * f)));
        }
        return image;
    }

    private static bool _noTrim = !OperatingSystem.IsLinux();

    // glibc keeps freed blocks in the freeing thread's heap; malloc_trim hands the unused pages back.
    private static void Trim()
    {
        if (_noTrim) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true;
        }
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);

    public void Dispose()
    {
        _queue.CompleteAdding();
        // Pictures still queued are finished by the threads and freed by whoever asked for them.
    }
}
