/*
 * Loads a sound by name and plays it, or skips the act when the name is empty or loading leaves no
 * clip under it.
 */
namespace MovieMaker.Sound;

/// <summary>Plays the sound effect <see cref="file_name"/> once.</summary>
public sealed class SeAct : MovieMakerAbstract
{
    public string file_name = "";

    protected override void onActStart()
    {
        AudioService audio = AudioService.Instance;
        if (string.IsNullOrEmpty(file_name))
        {
            skip("it names no sound");
            return;
        }
        audio.LoadSe(file_name);
        if (!audio.AudioClipDict.ContainsKey(file_name))
        {
            skip($"there is no sound \"{file_name}\"");
            return;
        }
        // The state is not set to FINISHED, so Update makes it PLYAING and the act's object
        // remains.
        audio.PlaySe(file_name, 1f);
    }
}
