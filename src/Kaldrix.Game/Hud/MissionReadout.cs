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

    private const int TableMetres = 10000;

    // Distances change every frame while driving: every text is made when the readout starts and kept.
    private static string[]? _metreTexts;

    protected override void Start() => Prepare();

    /// <summary>Makes the distance texts (about 400 KB) once, so no job frame allocates one.</summary>
    public static void Prepare()
    {
        if (_metreTexts is not null) return;
        var texts = new string[TableMetres];
        for (int m = 0; m < texts.Length; m++) texts[m] = m.ToString(CultureInfo.InvariantCulture) + " m";
        _metreTexts = texts;
    }

    /// <summary>"123 m"; 10 km and more is "9999+ m".</summary>
    public static string Metres(int metres)
    {
        if (metres >= TableMetres) return "9999+ m";
        if (_metreTexts is { } table) return table[metres];
        return metres.ToString(CultureInfo.InvariantCulture) + " m";
    }
}
