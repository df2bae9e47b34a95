using Pawbloom.Platform;

namespace QuobAD;

/// <summary>Unity Ads' game ids in one ad-setting template.</summary>
public sealed class UnityAdsSetting : Component
{
    public sealed class MovieAccount
    {
        public string IOS_ID = "";
        public string AN_ID = "";
    }

    public MovieAccount movieAccount = new();

    public string getId() => movieAccount.AN_ID;
}
