using System.Runtime.InteropServices;

namespace Pawbloom.Rendering;

/// <summary>What the window's GL context is: who draws it, and how many samples its pixels have. Asked with the context current.</summary>
public static class GlInfo
{
    public const string LIBRARY = "libGL.so.1";

    private const int GL_RENDERER = 0x1F01;
    private const int GL_SAMPLES = 0x80A9;

    [DllImport(LIBRARY)]
    private static extern IntPtr glGetString(int name);

    [DllImport(LIBRARY)]
    private static extern void glGetIntegerv(int name, out int value);

    /// <summary>The GL_RENDERER text ("llvmpipe (LLVM 15.0.6, 256 bits)", a card's name), or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        try
        {
            return Marshal.PtrToStringAnsi(glGetString(GL_RENDERER)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Samples a pixel of the window has (0 or 1: no multisampling); -1 when it cannot be read.</summary>
    public static int Samples()
    {
        try
        {
            glGetIntegerv(GL_SAMPLES, out int samples);
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }
}
