namespace MovieMaker.Sound;

/// <summary>Starts the music <see cref="file_name"/>, cross-fading from the present track unless told not to.</summary>
public sealed class BgmAct : MovieMakerAbstract
{
    public string file_name = "";

    public bool is_crossfade = true;

    protected override void onActStart()
    {
        AudioService audio = AudioService.Instance;
        if (string.IsNullOrEmpty(file_name))
        {
            skip("it names no music");
            return;
        }
        // Looked up first, so a missing track is this act's one log line and the act is let go.
        audio.LoadBgm(file_name);
        if (!audio.AudioClipDict.ContainsKey(file_name))
        {
            skip($"there is no music \"{file_name}\"");
            return;
        }
        if (is_crossfade) audio.PlayBgmCrossFade(file_name);
        else audio.PlayBgm(file_name);
    }
}
