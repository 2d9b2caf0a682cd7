/*
 * Runs the junction's light cycle for a set time and reads the result from the exits' nodes and
 * from the lamps of the light posts. The player's place matters as much as the clock: near the
 * junction the phases advance, far away they stand still and the posts go dark. Tests therefore
 * place the player when building the world, before any time runs.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Game.Traffic;

namespace Kaldrix.Game.Tests.Traffic;

public class LightTests
{
    /// <summary>
    /// `exit` counts from 1 as in `way1`, while `waysConnected` counts from 0. The exit must be
    /// connected.
    /// </summary>
    private static TrafficMode ModeOf(TrafficWorld world, int exit) => world.Junction.waysConnected[exit - 1]!.trafficMode;

    /// <summary>
    /// Bit n - 1 of a phase mask stands for exit n, so 0b01 is exit 1 and 0b11 is exits 1 and 2.
    /// The samples fit phases of 13 s, ten green and three amber: 14 s is one second into phase 2,
    /// 24 s is in its amber, and 27 s is back in phase 1. During amber both listed exits show
    /// `Wait`, the red one too.
    /// </summary>
    [Theory]
    // Two phases, exit 1 in phase 1 and exit 2 in phase 2, ten seconds of green each.
    [InlineData(0b01, 0b10, 5f, TrafficMode.Go, TrafficMode.Stop)]
    [InlineData(0b01, 0b10, 9.9f, TrafficMode.Go, TrafficMode.Stop)]
    [InlineData(0b01, 0b10, 11f, TrafficMode.Wait, TrafficMode.Wait)]
    [InlineData(0b01, 0b10, 12.9f, TrafficMode.Wait, TrafficMode.Wait)]
    [InlineData(0b01, 0b10, 14f, TrafficMode.Stop, TrafficMode.Go)]
    [InlineData(0b01, 0b10, 24f, TrafficMode.Wait, TrafficMode.Wait)]
    [InlineData(0b01, 0b10, 27f, TrafficMode.Go, TrafficMode.Stop)]
    // Exit 1 listed in both phases: the later phase decides, so it is red in phase 1 and green in phase 2.
    [InlineData(0b01, 0b11, 5f, TrafficMode.Stop, TrafficMode.Stop)]
    [InlineData(0b01, 0b11, 14f, TrafficMode.Go, TrafficMode.Go)]
    public void Lights_cycle_green_then_amber_through_the_phases(int phase1, int phase2, float seconds, TrafficMode exit1, TrafficMode exit2)
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 10f, phases: [phase1, phase2]), playerAt: new Vector3(10f, 0f, 10f));
        world.Run(seconds);
        Assert.Equal((exit1, exit2), (ModeOf(world, 1), ModeOf(world, 2)));
        Assert.True(world.Junction.waysConnected[0]!.trafficNode);
        // An exit no phase lists stays as it was and is not governed by the lights.
        Assert.Equal(TrafficMode.Go, ModeOf(world, 3));
        Assert.False(world.Junction.waysConnected[2]!.trafficNode);
    }

    [Fact]
    public void Light_posts_show_their_exit_and_go_dark_far_from_the_player()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 10f), new TrafficSetup { LightPost = Post }, playerAt: new Vector3(10f, 0f, 10f));
        world.Run(1f);
        var posts = world.Network.LightPosts;
        Assert.Equal(4, posts.Count);
        var north = posts.Single(p => p.currentNode == world.Junction.way1);
        var east = posts.Single(p => p.currentNode == world.Junction.way2);
        // One second in, phase 1 is green: exit 1 shows green and exit 2 red. Ten seconds later,
        // at 11 s, the amber has begun.
        Assert.Equal((false, false, true), Lamps(north));
        Assert.Equal((true, false, false), Lamps(east));
        world.Run(10f);
        Assert.Equal((false, true, false), Lamps(north));

        // The post stands at the right kerb of cars arriving at the exit, facing them.
        var exit = world.Junction.way1!.Position;
        Assert.True(north.Transform.Position.X < exit.X - TrafficWorld.HalfWidth);
        Assert.True(Vector3.Dot(north.Transform.Forward, Vector3.UnitZ) > 0.99f);

        world.MovePlayer(new Vector3(0f, 0f, 400f));
        // A short run is enough, since the lamps follow the player's distance and not the end of a
        // phase.
        world.Run(0.1f);
        Assert.Equal((false, false, false), Lamps(north));
    }

    [Fact]
    public void Junctions_far_from_the_player_keep_their_lights()
    {
        using var world = new TrafficWorld(TrafficWorld.Plan(greenTime: 10f), playerAt: new Vector3(0f, 0f, 350f));
        // Near the player, 15 s would have reached phase 2 and swapped the two exits. Here the
        // timer still holds its full ten seconds and phase 1 stays.
        world.Run(15f);
        Assert.Equal(10f, world.Junction.TrafficTimer);
        Assert.Equal(TrafficMode.Go, ModeOf(world, 1));
        Assert.Equal(TrafficMode.Stop, ModeOf(world, 2));
    }

    /// <summary>
    /// Lamp states in the order red, amber, green, so (false, true, false) is amber alone.
    /// </summary>
    private static (bool, bool, bool) Lamps(TrafficLight post) =>
        (post.redLight!.ActiveSelf, post.yellowLight!.ActiveSelf, post.greenLight!.ActiveSelf);

    /// <summary>
    /// Builds a post from empty objects. The lamps hang under the post and so move and turn with
    /// it.
    /// </summary>
    private static LightPostParts Post(Transform parent)
    {
        var post = new GameObject("Post");
        post.Transform.SetParent(parent, false);
        GameObject Lamp(string name)
        {
            var lamp = new GameObject(name);
            lamp.Transform.SetParent(post.Transform, false);
            return lamp;
        }
        return new LightPostParts(post, Lamp("Red"), Lamp("Amber"), Lamp("Green"));
    }
}
