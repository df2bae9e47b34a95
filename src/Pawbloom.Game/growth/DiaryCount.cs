namespace Pawbloom.Game.Growth;

/// <summary>The things the diary counts per day.</summary>
public enum DiaryCount
{
    Meal,
    Call,
    FullHeart,
    Walk,
    Photo,
    Title,
    Item,
}
