/*
 * Opens the menu scene, moves a simulated mouse onto the garage card and off again, and compares
 * the card's height with its position at rest.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd.Scenes;

namespace Kaldrix.Game.Tests.FrontEnd;

public class HoverLiftTests
{
    [Fact]
    public void A_hovered_card_rises_in_about_120_ms_and_settles_back_when_the_pointer_leaves()
    {
        using var game = new FrontEndHost(playIntro: false);
        game.Load(1);
        // The main panel's garage card (the garage room is also called "Garage").
        var garage = FrontEndHost.Object("MainMenuPanel").Transform.Find("Garage")!.GameObject.GetComponent<RectTransform>()!;
        float rest = garage.AnchoredPosition.Y;
        var r = garage.ScreenRect;

        game.Host.Input.SetMousePosition(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        game.Host.Step();
        game.Host.Step();
        float early = garage.AnchoredPosition.Y - rest;
        // After two frames the card must have moved but still be at least half a pixel short of
        // the full lift, which rules out a jump.
        Assert.InRange(early, 0.01f, HoverLift.LiftPixels - 0.5f);
        // Eight more frames, ten in all, must complete the lift; the way back gets ten as well.
        for (int i = 0; i < 8; i++) game.Host.Step();
        Assert.Equal(rest + HoverLift.LiftPixels, garage.AnchoredPosition.Y, 3);

        game.Host.Input.SetMousePosition(new Vector2(2f, 2f));
        for (int i = 0; i < 10; i++) game.Host.Step();
        Assert.Equal(rest, garage.AnchoredPosition.Y, 3);
    }
}
