/*
 * Builds the online parts of the HUD and the results panel once, as empty rows for other code to
 * fill. Build makes one row per place under each panel's online root, then hands the row parts to
 * the panels as arrays, playersRank and finishPlayers, where index 0 is first place. It does not
 * look for rows already there, so a second call on the same GameUI would add another set and point
 * the arrays at it.
 */
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Hud;

namespace Kaldrix.Game.Gameplay.Network;

/// <summary>The rows of an online room on the HUD (live positions) and on the results panel (final order).</summary>
public static class OnlineHudRows
{
    /// <summary>Most members a room holds, so most rows shown.</summary>
    public const int Rows = 4;

    /// <summary>
    /// Pitch from one row's top to the next; the rows are 8 units shorter, so each is 66 high with
    /// a gap of 8 below it.
    /// </summary>
    private const float RowHeight = 74f;

    /// <summary>Adds the rows under the HUD's and the results panel's online roots.</summary>
    public static void Build(GameUI ui)
    {
        var hud = ui.panels.gamePlay;
        // First, so the rows and buttons draw over the tags.
        Ui.Fill(hud.onlineUI.Transform, "Name Tags").AddComponent<Multiplayer.NameTags>();
        var ranks = new GameUI.PlayerRank[Rows];
        var list = Ui.Node(hud.onlineUI.Transform, "Players Rank", Ui.TopLeft, new Vector2(40f, -260f), new Vector2(420f, Rows * RowHeight));
        for (int i = 0; i < Rows; i++)
        {
            // The offset grows downwards: row 0 sits at 0, row 3 at -222, and its bottom at -288
            // stays inside the list's height of 296.
            var row = Ui.Box(list.Transform, "Rank " + (i + 1), Ui.TopLeft, new Vector2(0f, -i * RowHeight), new Vector2(420f, RowHeight - 8f), HudPalette.Panel);
            Ui.Label(row.Transform, "Number", Ui.TopLeft, new Vector2(10f, 0f), new Vector2(60f, RowHeight - 8f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, TextAnchor.MiddleCenter, bold: true, color: HudPalette.Accent);
            var status = Ui.Label(row.Transform, "Status", Ui.TopLeft, new Vector2(80f, 0f), new Vector2(330f, RowHeight - 8f), "", 24f, TextAnchor.MiddleLeft);
            status.RichText = true;
            var anm = row.GameObject.AddComponent<Animator>();
            // The animator starts switched off, so nothing plays on the row until it is enabled.
            anm.Enabled = false;
            ranks[i] = new GameUI.PlayerRank { pos = row, status = status, anm = anm };
        }
        hud.playersRank = ranks;

        var results = ui.panels.gameFinish;
        var rows = new GameUI.FiishPlayerClass[Rows];
        // The extra 20 units leave room for the 10-unit inset at the top: four rows end at -298
        // within a height of 316.
        var board = Ui.Box(results.onlineUI.Transform, "Finish Players", Ui.TopLeft, new Vector2(-440f, -120f), new Vector2(420f, Rows * RowHeight + 20f), HudPalette.Panel);
        for (int i = 0; i < Rows; i++)
        {
            var row = Ui.Node(board.Transform, "Finish " + (i + 1), Ui.TopLeft, new Vector2(10f, -10f - i * RowHeight), new Vector2(400f, RowHeight - 8f));
            var group = row.AddComponent<CanvasGroup>();
            Ui.Label(row.Transform, "Place", Ui.TopLeft, Vector2.Zero, new Vector2(60f, RowHeight - 8f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 36f, TextAnchor.MiddleCenter, bold: true, color: HudPalette.Accent);
            var name = Ui.Label(row.Transform, "Name", Ui.TopLeft, new Vector2(70f, 0f), new Vector2(250f, RowHeight - 8f), "", 28f, TextAnchor.MiddleLeft);
            var cup = Ui.Label(row.Transform, "Cup", Ui.TopLeft, new Vector2(330f, 0f), new Vector2(70f, RowHeight - 8f), "CUP", 22f, TextAnchor.MiddleCenter, bold: true, color: HudPalette.Accent).GameObject;
            // Hidden until the row's cup is switched on through finishCup.
            cup.SetActive(false);
            rows[i] = new GameUI.FiishPlayerClass { root = group, finishName = name, finishCup = cup };
        }
        results.finishPlayers = rows;
        Ui.Button(results.onlineUI.Transform, "Menu", Ui.Bottom, new Vector2(0f, 40f), new Vector2(280f, 90f), "MENU", ui.MainMenu, HudPalette.Border);
    }
}
