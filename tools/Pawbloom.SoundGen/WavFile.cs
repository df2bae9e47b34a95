namespace Pawbloom.SoundGen;

/// <summary>Writes 16-bit PCM mono WAV files (what raylib and every player read).</summary>
public static class WavFile
{
    public static void Write(string path, double[] samples, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);     // PCM
        w.Write((short)1);     // mono
        w.Write(rate);
        w.Write(rate * 2);     // bytes per second
        w.Write((short)2);     // block align
        w.Write((short)16);    // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (double s in samples)
        {
            double c = Math.Clamp(s, -1.0, 1.0);
            w.Write((short)Math.Round(c * 32767));
        }
    }
}
