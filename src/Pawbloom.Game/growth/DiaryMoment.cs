namespace Pawbloom.Game.Growth;

/// <summary>The moments of the year the diary marks on the day they happened; a day may carry several.</summary>
[Flags]
public enum DiaryMoment
{
    None = 0,
    Day7 = 1 << 0,
    Day30 = 1 << 1,
    Day100 = 1 << 2,
    Day200 = 1 << 3,
    Day365 = 1 << 4,
    FirstMeal = 1 << 5,
    FirstWalk = 1 << 6,
    FirstPhoto = 1 << 7,
    FirstFullHeart = 1 << 8,
    All = (1 << 9) - 1,
}
