using Pawbloom.Platform;
namespace QuobAD;

/// <summary>
/// maio's movie account; no maio SDK is bound, so no video is ever ready and a callback given to
/// <see cref="play"/> is kept but never called.
/// </summary>
public static class MaioWrapper
{
    // Kept per runtime, so runtimes side by side (parallel tests) never share them and a new one starts clean.
    private sealed class State
    {
        public MaioSetting.MovieAccount? account;
        public Action<bool>? _c;
    }

    private static State _state => Runtime.Require().Local<State>();

    public static MaioSetting.MovieAccount? account
    {
        get => _state.account;
        set => _state.account = value;
    }

    /// <summary>The callback of the last <see cref="play"/>.</summary>
    public static Action<bool>? _c
    {
        get => _state._c;
        set => _state._c = value;
    }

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
