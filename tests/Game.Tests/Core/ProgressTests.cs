/*
 * Checks how scores and unlocks are keyed and stored. AppManager builds its keys from the static
 * mode, car and current level, so the tests select these first, then save and read either through
 * AppManager or straight from the store. Selecting something else later changes which entry the
 * same call reaches.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class ProgressTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions());

    public ProgressTests()
    {
        // The choices left by other tests are cleared first, then AppManager is connected to this
        // test's own runtime and store.
        GameStatics.ResetForFreshProcess();
        GameStatics.Bind(_runtime);
    }

    [Fact]
    public void Keys_are_mode_car_and_level_as_text_spaces_kept()
    {
        AppManager.setParkModes(1);
        // getCarName does more than return a name: it also makes that car the chosen one for the
        // keys that follow.
        AppManager.getCarName(2);
        AppManager.CurrentLevel = 12;
        // This takes seconds left and stores 30 × 5 = 150, while the best score below takes points
        // and is stored as given.
        AppManager.setLevelScore(30);
        AppManager.setLevelHighestScore(200);
        Assert.Equal(150, _runtime.Store.GetInt("Cars_Road Streamer_Level_12_Score"));
        Assert.Equal(200, _runtime.Store.GetInt("Cars_Road Streamer_Level_12_HighestScore"));
        AppManager.setParkModes(0);
        AppManager.getCarName(4);
        Assert.Equal("Blocks_Houdu GT", AppManager.UnlockKey());
    }

    [Fact]
    public void Progress_belongs_to_a_mode_and_car_together()
    {
        AppManager.setParkModes(1);
        AppManager.getCarName(1);
        AppManager.CurrentLevel = 3;
        AppManager.setLevelScore(40);
        Assert.Equal(200, AppManager.getLevelScore(3));
        // Only the car differs here, and only the mode further down; either change alone leads to
        // an entry that was never written.
        AppManager.getCarName(0);
        Assert.Equal(0, AppManager.getLevelScore(3));
        AppManager.setParkModes(3);
        AppManager.getCarName(1);
        Assert.Equal(0, AppManager.getLevelScore(3));
    }

    [Fact]
    public void The_best_score_is_always_the_current_levels()
    {
        // The best score's getter and setter take no level, so CurrentLevel must be set before
        // either is called.
        AppManager.CurrentLevel = 4;
        AppManager.setLevelHighestScore(90);
        AppManager.CurrentLevel = 5;
        Assert.Equal(0, AppManager.getLevelHighestScore());
        AppManager.CurrentLevel = 4;
        Assert.Equal(90, AppManager.getLevelHighestScore());
    }

    [Theory]
    [InlineData(12f, 60)]
    [InlineData(0.5f, 2)]  // 2.5 rounds half to even
    [InlineData(1.5f, 8)]  // 7.5
    public void Scores_are_five_per_second_rounded_half_to_even(float seconds, int stored)
    {
        AppManager.setLevelScore(seconds);
        Assert.Equal(stored, AppManager.getLevelScore(AppManager.CurrentLevel));
    }
}
