/*
 * Drives a car into triggers and collisions by handing them to the runtime, then reads the game
 * state, the saved progress, the switched-off components and the log. Enter and Hit build the
 * contact, and DrivingWorld supplies the car, the rules and the store. State is held in
 * AppManager's statics as well as in the world, so a second attempt within one test must say
 * whether to keep them.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>Completion, failure and time over of an attempt, and what they save and request.</summary>
public sealed class AttemptEndTests
{
    /// <summary>
    /// Creates a trigger object whose name is the only thing that sets it apart, and delivers it to
    /// the car at once, without running a frame.
    /// </summary>
    private static void Enter(DrivingWorld w, string name)
    {
        var trigger = w.Scene.Create(name);
        w.Runtime.DeliverTrigger(w.Car, new TriggerContact(trigger));
    }

    /// <summary>
    /// The object's name stays "thing", so the outcome depends on the tag, which is set on the
    /// object and also passed in the collision.
    /// </summary>
    private static void Hit(DrivingWorld w, string tag)
    {
        var other = w.Scene.Create("thing");
        other.Tag = tag;
        w.Runtime.DeliverCollision(w.Car, new Collision(other, tag, Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void Completion_saves_once_per_start_and_keeps_the_state()
    {
        var w = DrivingWorld.Start(new DrivingWorld.Options { Mode = 0, Level = 1 });
        // Level 1 allows 150 s, so 140 s are left and the score is 140 × 5 = 700.
        w.Host.RunSeconds(10f); // 140 s left
        Enter(w, "LevelComplete");
        Assert.Equal(GameState.LevelCompleted, AppManager.GState);
        Assert.Equal(700, AppManager.getLevelScore(1));
        Assert.Equal(700, AppManager.getLevelHighestScore());
        Assert.Equal(2, w.Runtime.Store.GetInt("Blocks_Aventador", 1));
        Assert.False(w.Follow.Enabled);
        Assert.False(w.Steering.Enabled);
        Assert.True(w.Sound.Mute);

        // With 5 s on the clock a second save would store 25, so the unchanged 700 shows that the
        // repeated trigger saved nothing.
        w.Controller.Rules.seconds_left = 5;
        w.Controller.Rules.minuts_left = 0;
        Enter(w, "LevelComplete");
        Assert.Equal(700, AppManager.getLevelScore(1));
        Assert.Equal(GameState.LevelCompleted, AppManager.GState);

        Hit(w, "Untagged"); // a collision after completion fails, but the save stays
        Assert.Equal(GameState.LevelFailed, AppManager.GState);
        Assert.Equal(700, AppManager.getLevelScore(1));
    }

    [Fact]
    public void Other_triggers_do_nothing()
    {
        var w = DrivingWorld.Start();
        // The name differs from the finishing trigger only in its capitals, so the match is
        // case-sensitive; the empty store shows that no progress was written.
        Enter(w, "levelcomplete");
        Assert.Equal(GameState.Play, AppManager.GState);
        Assert.Equal(0, w.Runtime.Store.Count);
    }

    /// <summary>
    /// Finishing a level offers level + 1 as the new value, and the larger one stays: level 5
    /// offers 6 against 8 and changes nothing, level 8 offers 9. Finishing level 40 stores 41, one
    /// past the last level.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 8)]
    [InlineData(8, 8, 9)]
    [InlineData(1, 1, 2)]
    [InlineData(40, 40, 41)]
    public void Completion_raises_the_unlock_value_but_never_lowers_it(int unlocked, int level, int after)
    {
        var store = SettingsStore.InMemory(new Log());
        store.SetInt("Cars_Lingo", unlocked);
        var w = DrivingWorld.Start(new DrivingWorld.Options { Scene = "Cars", Mode = 1, CarId = 1, Level = level, Store = store });
        Enter(w, "LevelComplete");
        Assert.Equal(after, store.GetInt("Cars_Lingo", 1));
        // Car 1 is the Lingo, so the Aventador's key in the same mode stays unset and the default
        // 1 comes back.
        Assert.Equal(1, store.GetInt("Cars_Aventador", 1));
    }

    [Fact]
    public void A_later_slower_completion_lowers_the_score_but_not_the_best()
    {
        var store = SettingsStore.InMemory(new Log());
        var w = DrivingWorld.Start(new DrivingWorld.Options { Level = 3, Store = store });
        Enter(w, "LevelComplete"); // about 130 s left
        int first = AppManager.getLevelScore(3);

        // The next attempt: a new level start in a new scene load, much later on the clock.
        w = DrivingWorld.Start(new DrivingWorld.Options { Level = 3, Store = store, KeepStatics = true });
        // The extra minute makes this score lower: the level's score is overwritten, whereas the
        // best only rises. The new start is what allows a second save.
        w.Host.RunSeconds(60f);
        Enter(w, "LevelComplete");
        int second = AppManager.getLevelScore(3);
        Assert.True(second < first, $"{second} < {first}");
        Assert.Equal(first, AppManager.getLevelHighestScore());
        Assert.Equal(4, store.GetInt("Blocks_Aventador", 1));
    }

    [Fact]
    public void Path_never_fails_anything_else_fails_at_once()
    {
        var w = DrivingWorld.Start();
        Hit(w, "Path");
        Assert.Equal(GameState.Play, AppManager.GState);
        Assert.True(w.Steering.Enabled);
        Hit(w, "Untagged");
        Assert.Equal(GameState.LevelFailed, AppManager.GState);
        Assert.False(w.Steering.Enabled);
        Assert.False(w.Follow.Enabled);
        Assert.True(w.Sound.Mute);
        // Steering, camera and sound are checked right after the collision, but the body only
        // after two frames have run.
        w.Steps(2);
        Assert.True(w.Body.IsKinematic);
        Assert.True(w.Sound.Mute); // the HUD unmutes only in play
    }

    [Fact]
    public void One_end_of_attempt_advertisement_at_most_shown_a_second_after_the_first_failing_collision()
    {
        var w = DrivingWorld.Start();
        Assert.True(w.Runtime.Log.Contains("Ads Requested"));
        Hit(w, "Wall");
        Hit(w, "Wall");
        // The two waits add up to 1.2 s, one ending before and one after the one-second delay; the
        // second collision must not add another request to show.
        w.Host.RunSeconds(0.9f);
        Assert.False(w.Runtime.Log.Contains("Ads Loading Failed"));
        w.Host.RunSeconds(0.3f);
        Assert.Single(w.Runtime.Log.Recent, l => l == "Ads Loading Failed"); // the stand-in service never loads
    }

    [Fact]
    public void Time_over_uses_up_the_advertisement_so_a_later_collision_shows_none()
    {
        var w = DrivingWorld.Start();
        // With a limit of 1 s, time is over once half a second is left, so the one-second run is
        // long enough.
        PlayerCar_Script.LevelTimer = 1;
        w.Host.RunSeconds(1f);
        Assert.Equal(GameState.TimeOver, AppManager.GState);
        Hit(w, "Wall");
        // Two seconds outlast the one-second delay, so an advertisement triggered by this
        // collision would be in the log by now.
        w.Host.RunSeconds(2f);
        Assert.Equal(GameState.LevelFailed, AppManager.GState);
        Assert.DoesNotContain(w.Runtime.Log.Recent, l => l.StartsWith("Ads Loading Failed") || l.StartsWith("AddShow"));
    }
}
