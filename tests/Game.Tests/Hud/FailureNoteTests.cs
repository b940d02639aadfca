/*
 * Feeds named scene objects to FailureNote and checks the words it finds for them, first directly
 * through Describe and then through collisions delivered to the car, where the first failing touch
 * fixes the sentence.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests;

/// <summary>"Level Failed" says what was touched.</summary>
public sealed class FailureNoteTests
{
    /// <summary>
    /// Clone suffixes, numbers and extra words around the known word must not matter, and a name
    /// without any known word falls back to "an obstacle".
    /// </summary>
    [Theory]
    [InlineData("Cone", "a cone")]
    [InlineData("Cone (Clone)", "a cone")]
    [InlineData("Parked Car", "a parked car")]
    [InlineData("Barrier 3", "a barrier")]
    [InlineData("Ramp Kerb", "a kerb")]
    [InlineData("Lamp", "a lamp post")]
    [InlineData("Mystery", "an obstacle")]
    public void The_touched_thing_is_named_as_a_player_would(string name, string words)
    {
        var w = DrivingWorld.Start();
        Assert.Equal(words, FailureNote.Describe(w.Scene.Create(name)));
    }

    [Fact]
    public void A_part_is_named_after_the_thing_it_belongs_to()
    {
        var w = DrivingWorld.Start();
        var cone = w.Scene.Create("Cone");
        // "Body" alone says nothing to the player, so the name has to come from its parent, the
        // cone.
        Assert.Equal("a cone", FailureNote.Describe(w.Scene.Create("Body", cone)));
    }

    [Fact]
    public void The_first_touch_that_failed_the_level_is_the_one_named()
    {
        var w = DrivingWorld.Start();
        var note = w.Car.AddComponent<FailureNote>();
        w.Steps(1);
        var road = w.Scene.Create("Road");
        // Touching the road tagged "Path" is no failure, so the sentence must still be null
        // afterwards.
        w.Runtime.DeliverCollision(w.Car, new Collision(road, "Path", Vector3.Zero, Vector3.Zero));
        Assert.Null(note.Sentence);
        w.Runtime.DeliverCollision(w.Car, new Collision(w.Scene.Create("Cone"), "Untagged", Vector3.Zero, Vector3.One));
        // The wall comes after the level has already failed and must not replace the cone.
        w.Runtime.DeliverCollision(w.Car, new Collision(w.Scene.Create("Wall"), "Untagged", Vector3.Zero, Vector3.One));
        Assert.Equal(GameState.LevelFailed, AppManager.GState);
        Assert.Equal("You touched a cone", note.Sentence);
    }
}
