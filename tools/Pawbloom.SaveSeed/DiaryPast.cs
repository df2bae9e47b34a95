using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;

namespace Pawbloom.SaveSeed;

/// <summary>
/// A plausible past for a seeded puppy's diary, the same for the same seed: most days played in one to three short
/// sessions (meals, calls, full hearts, now and then a walk, a photo, a title or an item), a few absences of one to
/// four days that the book fills from the model as the game does, so fullness falls under half after them (the
/// player is back before the bowl is long empty, and feeds a hungry puppy), and the marks of day 7, 30, 100 and 200 and of the first meal, walk, photo and full heart on the days they fell. Today
/// is played only for the last minute, at the fullness the save is given; the marks of today are left to the game.
/// </summary>
internal static class DiaryPast
{
    /// <summary>A photo the past took: its day, the seconds of raising it was taken at, the puppy's weight then.</summary>
    public readonly record struct Photo(int day, double life, float weight);

    private static readonly (int day, DiaryMoment moment)[] s_dayMarks =
    {
        (7, DiaryMoment.Day7), (30, DiaryMoment.Day30), (100, DiaryMoment.Day100), (200, DiaryMoment.Day200),
    };

    private static readonly (DiaryCount count, DiaryMoment moment)[] s_firsts =
    {
        (DiaryCount.Meal, DiaryMoment.FirstMeal), (DiaryCount.Walk, DiaryMoment.FirstWalk),
        (DiaryCount.Photo, DiaryMoment.FirstPhoto), (DiaryCount.FullHeart, DiaryMoment.FirstFullHeart),
    };

    private static double Day => GrowDefine.ONEDAY_TIME;

    /// <param name="today">The day of raising now (1 = the first).</param>
    /// <param name="lifeNow">Seconds of raising now.</param>
    /// <param name="start">The save's stored start, which the diary must carry to count as this raising's.</param>
    public static DiaryBook make(int today, double lifeNow, float fullnessNow, int seed, string start, List<Photo> photos)
    {
        var rng = new Random(seed);
        bool[] away = Absences(today, rng);
        var book = new DiaryBook { start = start };
        float fullness = 50f; // what a new puppy starts with
        double last = 0;
        for (int day = 1; day < today; day++)
        {
            // A player away comes back before the bowl has long been empty.
            if (away[day] && Decayed(fullness, day * Day - last) >= 15f) continue;
            DayPlan plan = Plan(day, rng);
            double[] starts = SessionStarts(day, plan.sessions, rng);
            for (int s = 0; s < starts.Length; s++)
            {
                int minutes = rng.Next(4, 36);
                int mealAt = rng.Next(1, minutes);
                // A hungry puppy found at the start of a session is fed in it.
                bool feeds = s < plan.meals || Decayed(fullness, starts[s] - last) < 50f;
                for (int m = 0; m < minutes; m++)
                {
                    double life = starts[s] + m * 60.0;
                    fullness = Decayed(fullness, life - last);
                    last = life;
                    // The first minute of a session reads the puppy as it was found, the meal comes after.
                    book.sample(day, life, fullness, Weight(life));
                    book.addMinute(day);
                    if (m == mealAt && feeds)
                    {
                        fullness = Math.Min(100f, fullness + 30f * rng.Next(1, 3));
                        book.note(day, DiaryCount.Meal);
                    }
                }
                if (s == 0)
                {
                    for (int i = 0; i < plan.photos; i++)
                    {
                        double at = starts[s] + 90 + i * 40;
                        book.note(day, DiaryCount.Photo);
                        photos.Add(new Photo(day, at, Weight(at)));
                    }
                }
            }
            for (int i = 0; i < plan.calls; i++) book.note(day, DiaryCount.Call);
            for (int i = 0; i < plan.hearts; i++) book.note(day, DiaryCount.FullHeart);
            for (int i = 0; i < plan.walks; i++) book.note(day, DiaryCount.Walk);
            for (int i = 0; i < plan.titles; i++) book.note(day, DiaryCount.Title);
            for (int i = 0; i < plan.items; i++) book.note(day, DiaryCount.Item);
        }
        // Today: the game is being opened now.
        double now = Math.Max(lifeNow - 60, (today - 1) * Day);
        book.sample(today, now, fullnessNow, Weight(now));
        book.addMinute(today);
        Mark(book, today);
        return book;
    }

    private readonly record struct DayPlan(int sessions, int meals, int calls, int hearts, int walks, int photos, int titles, int items);

    private static DayPlan Plan(int day, Random rng)
    {
        int sessions = rng.Next(1, 4);
        // Now and then a busy day goes by without a meal.
        int meals = rng.NextDouble() < 0.1 ? 0 : rng.Next(1, sessions + 1);
        int calls = rng.Next(0, 7);
        int hearts = calls == 0 ? 0 : rng.Next(0, Math.Min(calls, 3) + 1);
        int walks = day == 2 || rng.NextDouble() < 0.3 ? 1 : 0;
        int photos = day == 1 || rng.NextDouble() < 0.22 ? rng.Next(1, 3) : 0;
        int titles = day is 1 or 3 || rng.NextDouble() < 0.03 ? 1 : 0;
        int items = rng.NextDouble() < 0.08 ? 1 : 0;
        if (day == 1) meals = Math.Max(meals, 1);
        return new DayPlan(sessions, meals, calls, hearts, walks, photos, titles, items);
    }

    // Sessions in the day's waking hours, in order, far enough apart not to overlap.
    private static double[] SessionStarts(int day, int count, Random rng)
    {
        var starts = new double[count];
        double slot = 0.8 * Day / count;
        for (int i = 0; i < count; i++) starts[i] = (day - 1) * Day + 0.05 * Day + i * slot + rng.NextDouble() * (slot - 3600);
        return starts;
    }

    // A few absences of one to four days; never the first days, the marked days or today, and one in the last
    // fortnight so the fullness bars of the recent days show a dip.
    private static bool[] Absences(int today, Random rng)
    {
        var away = new bool[today + 1];
        bool Keep(int d) => d <= 3 || d >= today || s_dayMarks.Any(m => m.day == d);
        for (int d = 4; d < today; d++)
        {
            if (rng.NextDouble() >= 0.06) continue;
            int length = rng.Next(1, 5);
            for (int k = 0; k < length && !Keep(d + k); k++) away[d + k] = true;
            d += length + 1;
        }
        if (today > 16)
        {
            int from = today - 10;
            for (int d = from; d < from + 2; d++)
                if (!Keep(d)) away[d] = true;
        }
        return away;
    }

    private static void Mark(DiaryBook book, int today)
    {
        foreach ((int day, DiaryMoment moment) in s_dayMarks)
            if (day < today && book.find(day) is { } d) d.moments |= moment;
        foreach ((DiaryCount count, DiaryMoment moment) in s_firsts)
        {
            DiaryDay? first = book.days.FirstOrDefault(d => d.day < today && d.count(count) > 0);
            if (first != null) first.moments |= moment;
        }
    }

    private static float Decayed(float fullness, double seconds) =>
        (float)Math.Clamp(fullness - 100.0 / GrowDefine.FULLNESS_SPAN * Math.Max(seconds, 0), 0.0, 100.0);

    private static float Weight(double life) =>
        (float)Math.Clamp(GrowDefine.SIZE_MIN + life * ((GrowDefine.SIZE_MAX - GrowDefine.SIZE_MIN) / GrowDefine.SIZE_SPAN), GrowDefine.SIZE_MIN, GrowDefine.SIZE_MAX);
}
