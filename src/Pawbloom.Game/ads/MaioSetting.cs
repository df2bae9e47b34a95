/*
 * Holds maio's movie ids per platform; getMovieAccount returns the Android record itself, so the
 * iOS one never comes through it.
 */
using Pawbloom.Platform;

namespace QuobAD;

/// <summary>maio's movie account in one ad-setting template.</summary>
public sealed class MaioSetting : Component
{
    public sealed class MovieAccount
    {
        public string MEDIA_ID = "";
        public string SPOT_ID = "";
    }

    public MovieAccount IOS_ACCOUNT = new();
    public MovieAccount AN_ACCOUNT = new();

    public MovieAccount getMovieAccount() => AN_ACCOUNT;
}
