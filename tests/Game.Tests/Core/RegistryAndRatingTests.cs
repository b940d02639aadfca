/*
 * Checks the fixed tables for cars, modes and time limits, and the rating worked out from them.
 * The constructor resets the statics, because the chosen car and mode and the last limit looked up
 * carry over between calls. A rating turns a score back into seconds and takes it as a percentage
 * of the level's limit, and StarsForRating turns that into stars.
 */
namespace Kerbside.Game.Tests;

public sealed class RegistryAndRatingTests
{
    public RegistryAndRatingTests() => GameStatics.ResetForFreshProcess();

    [Theory]
    [InlineData(0, "Aventador")]
    [InlineData(2, "Road Streamer")]
    [InlineData(4, "Houdu GT")]
    [InlineData(7, "Passied")]
    public void Car_ids_pick_the_car_names(int id, string name)
    {
        Assert.Equal(name, AppManager.getCarName(id));
        Assert.Equal(name, AppManager.GetCarTag());
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void An_unknown_car_id_keeps_the_chosen_car(int id)
    {
        // Car 3 is chosen first; an id outside 0 to 7 returns and keeps that choice instead of
        // throwing.
        AppManager.getCarName(3);
        Assert.Equal("Lolvo", AppManager.getCarName(id));
    }

    [Fact]
    public void An_unknown_mode_keeps_the_chosen_mode_and_the_rating_reads_its_time_limits()
    {
        Assert.Equal("Plaza", AppManager.getParkMode());
        AppManager.setParkModes(2);
        AppManager.setParkModes(4);
        Assert.Equal("Cones", AppManager.getParkMode());
        // 750 points are 150 s left: half of Cones level 20's 300 s, and 71 % of Plaza level 20's 210 s.
        Assert.Equal(50, AppManager.getLevelStar(750, 20));
        AppManager.setParkModes(3);
        Assert.Equal(71, AppManager.getLevelStar(750, 20));
    }

    /// <summary>
    /// The mode is not selected here: each lookup reads its own table, whatever mode is chosen.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 150)]
    [InlineData(0, 40, 65)]
    [InlineData(1, 5, 280)]
    [InlineData(1, 40, 60)]
    [InlineData(2, 20, 300)]
    [InlineData(3, 35, 100)]
    public void Time_limits_come_from_each_modes_table(int mode, int level, float limit)
    {
        float got = mode switch
        {
            0 => AppManager.getBlockLevelTimer(level),
            1 => AppManager.getCarsLevelTimer(level),
            2 => AppManager.getConesLevelTimer(level),
            _ => AppManager.getPlazaLevelTimer(level),
        };
        Assert.Equal(limit, got);
    }

    [Fact]
    public void A_level_out_of_range_returns_the_last_limit_looked_up_in_any_mode()
    {
        // Nothing has been looked up since the reset, so level 0 gives 0. After Cars level 5 has
        // returned 280, the Plaza lookup for level 41 returns that same value, as the lookups
        // share one remembered limit.
        Assert.Equal(0f, AppManager.getBlockLevelTimer(0));
        AppManager.getCarsLevelTimer(5);
        Assert.Equal(280f, AppManager.getPlazaLevelTimer(41));
    }

    /// <summary>
    /// Percentages are cut, not rounded: 560 points are 112 s, or 74.7 % of 150, which rates 74 and
    /// misses the third star at 75. The second star is reached by 50, and a rating of 1 is enough
    /// for the first.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 560, 74, 2)]   // 112 s of 150
    [InlineData(0, 1, 565, 75, 3)]   // 113 s
    [InlineData(0, 10, 15, 0, 0)]    // 3 s of 350: completed, no star
    [InlineData(0, 10, 20, 1, 1)]
    [InlineData(0, 1, 0, 0, 0)]      // never completed
    [InlineData(0, 1, 378, 50, 2)]   // 75 s; 378 / 5 = 75 loses the remainder
    [InlineData(3, 35, 250, 50, 2)]  // any other mode rates against "Plaza"
    public void Ratings_and_stars(int mode, int level, int score, int rating, int stars)
    {
        AppManager.setParkModes(mode);
        int r = AppManager.getLevelStar(score, level);
        Assert.Equal(rating, r);
        Assert.Equal(stars, AppManager.StarsForRating(r));
    }
}
