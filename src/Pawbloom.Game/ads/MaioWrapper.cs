namespace QuobAD;

/// <summary>
/// maio's movie account; no maio SDK is bound, so no video is ever ready and a callback given to
/// <see cref="play"/> is kept but never called.
/// </summary>
public static class MaioWrapper
{
    public static MaioSetting.MovieAccount? account { get; set; }

    /// <summary>The callback of the last <see cref="play"/>.</summary>
    public static Action<bool>? _c { get; set; }

    public static void setTestMode() { }

    public static void init()
    {
        if (_c != null) return;
        _requireAccount();
    }

    public static bool canPlay() => false;

    public static void play(Action<bool> callback)
    {
        _c = callback;
        _requireAccount();
    }

    // The network would be started with these ids; the ad service sets them before either call.
    private static MaioSetting.MovieAccount _requireAccount() =>
        account ?? throw new InvalidOperationException("MaioWrapper.account is not set: call ADService.useMovie(MAIO) first.");
}
