/*
 * Turns the player's car to each of four directions and checks that the minimap's heading pip lies
 * on the matching side of the player icon, with world X as map right and world Z as map up.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Tests.Fixtures;

namespace Kaldrix.Game.Tests.Gameplay;

public class MiniMapViewTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    public void The_heading_pip_sits_on_the_side_of_the_player_icon_the_car_points_to(float x, float z)
    {
        using var f = new TrackFixture();
        f.Host.StepFrames(2);
        TrackFixture.Place(f.Player, TrackFixture.NodePosition(4), new Vector3(x, 0f, z));
        f.Host.StepFrames(2);
        var map = f.UI.minimap!.Transform;
        var icon = map.Find("Player")!.GameObject.GetComponent<RectTransform>()!;
        var pip = map.Find("Player Heading")!.GameObject.GetComponent<RectTransform>()!;
        // Half the size is added to each position so that centres are compared, as the two images
        // may differ in size.
        var offset = (pip.AnchoredPosition + pip.SizeDelta / 2f) - (icon.AnchoredPosition + icon.SizeDelta / 2f);
        // A dot product of unit vectors above 0.95 allows about 18 degrees of error.
        Assert.True(Vector2.Dot(Vector2.Normalize(offset), new Vector2(x, z)) > 0.95f, $"pip offset {offset}");
    }
}
