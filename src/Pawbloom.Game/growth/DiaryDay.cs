namespace Pawbloom.Game.Growth;

/// <summary>One day of raising as the diary keeps it; day 1 is the day raising began, counted as the growth model counts days.</summary>
public sealed class DiaryDay
{
    public int day;
    public DiaryKind kind;
    /// <summary>Grams at the end of the day (so far, for today).</summary>
    public float weight;
    public float lowestFullness;
    public float averageFullness;
    /// <summary>Fullness readings the average is made of.</summary>
    public int samples;
    public int meals;
    public int calls;
    public int fullHearts;
    public int walks;
    public int photos;
    public int titles;
    public int items;
    public int openMinutes;
    /// <summary>The moments of the year that fell on this day.</summary>
    public DiaryMoment moments;

    public DiaryDay(int day, DiaryKind kind)
    {
        this.day = day;
        this.kind = kind;
    }

    /// <summary>A copy of this day (all its fields are values).</summary>
    public DiaryDay copy() => (DiaryDay)MemberwiseClone();

    public int count(DiaryCount what) => what switch
    {
        DiaryCount.Meal => meals,
        DiaryCount.Call => calls,
        DiaryCount.FullHeart => fullHearts,
        DiaryCount.Walk => walks,
        DiaryCount.Photo => photos,
        DiaryCount.Title => titles,
        DiaryCount.Item => items,
        _ => 0,
    };

    public void add(DiaryCount what)
    {
        switch (what)
        {
            case DiaryCount.Meal: meals++; break;
            case DiaryCount.Call: calls++; break;
            case DiaryCount.FullHeart: fullHearts++; break;
            case DiaryCount.Walk: walks++; break;
            case DiaryCount.Photo: photos++; break;
            case DiaryCount.Title: titles++; break;
            case DiaryCount.Item: items++; break;
        }
    }
}
