/*
 * Each late frame turns GameUI's job flags into a kind (0 none, 1 thief, 2 delivery), shows the
 * root only while a job runs and the game is unfinished, then updates the caption and distance.
 * Texts are assigned only when the kind or the whole-metre value has changed.
 */
using System.Globalization;
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Hud;

/// <summary>The running job under the top bar: what is chased and how far away it is.</summary>
public sealed class MissionReadout : Behaviour
{
    public GameObject? root;
    public Text? caption, distance;

    /// <summary>
    /// Starts at a value no distance gives, not even the -1 for a missing car or target, so the
    /// first pass writes the text.
    /// </summary>
    private int _shownMetres = int.MinValue;
    private int _shownKind = -1;

    protected override void LateUpdate()
    {
        var ui = GameUI.manage;
        var car = AIControl.CurrentVehicle;
        int kind = ui is null ? 0 : ui.CatuchingTheif ? 1 : ui.TargetPoint ? 2 : 0;
        bool shown = kind != 0 && !(ui?.gameFinished ?? true);
        if (root is not null && root.ActiveSelf != shown) root.SetActive(shown);
        if (!shown || ui is null || caption is null || distance is null) return;
        if (kind != _shownKind)
        {
            _shownKind = kind;
            caption.Value = kind == 1 ? "CATCH THE THIEF" : "DELIVER THE PARCEL";
        }
        var target = ui.policeUI.topArrowTarget;
        int metres = target is null || car is null ? -1 : (int)Vector3.Distance(car.Transform.Position, target.Position);
        if (metres == _shownMetres) return;
        _shownMetres = metres;
        distance.Value = metres < 0 ? (kind == 1 ? "SEARCHING…" : "") : Metres(metres);
    }

    // Distances change every frame while driving: each text is made once and kept.
    private static readonly string?[] MetreTexts = new string?[10000];

    /// <summary>
    /// Expects zero or more, as the number is the cache index; 10000 and above share one text.
    /// </summary>
    private static string Metres(int metres)
    {
        if (metres >= MetreTexts.Length) return "9999+ m";
        return MetreTexts[metres] ??= metres.ToString(CultureInfo.InvariantCulture) + " m";
    }
}
