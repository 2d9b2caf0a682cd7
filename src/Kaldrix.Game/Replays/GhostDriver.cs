using System.Globalization;
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Input;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Hud;
using Kaldrix.Game.RaceAI;
using Kaldrix.Online.Laps;

namespace Kaldrix.Game.Replays;

/// <summary>
/// Drives a see-through, untouchable copy of a car along a recorded lap, restarting with each of the
/// player's laps, and shows the gap to it at every checkpoint: the player's best lap of the track and
/// mode by default, a faster lap of this run once there is one, or a ghost given from outside.
/// </summary>
public sealed class GhostDriver : Behaviour
{
    public static readonly Color Tint = new(0.6f, 0.9f, 1f, 0.5f);
    private const float GapShowSeconds = 3f;

    /// <summary>A ghost to race instead of the stored best (the command line's or a lap board's).</summary>
    public static LapRecording? Chosen { get; set; }

    private LapRecording? _ghost;
    private CarPuppet? _puppet;
    private int _puppetCar = -1;
    private RunRecorder? _recorder;
    private bool _hooked;
    private Text? _gapText;
    private float _gapShown;
    private float _lastGap = float.NaN;
    private bool _fromOutside;

    /// <summary>The ghost being raced, if any.</summary>
    public LapRecording? Ghost => _ghost;

    /// <summary>The last checkpoint gap, seconds (negative: the player is ahead); NaN before the first.</summary>
    public float LastGap => _lastGap;

    /// <summary>The ghost car's root, while one drives.</summary>
    public GameObject? GhostCar => _ghost is null ? null : _puppet?.Root;

    /// <summary>Whether the ghost car is drawn this frame.</summary>
    public bool GhostShown => _puppet?.Visible ?? false;

    public static bool ShowGhost
    {
        get => !Preferences.IsOpen || Preferences.Game.GetBool(ReplayKeys.ShowGhost, true);
        set
        {
            if (Preferences.IsOpen) Preferences.Game.SetBool(ReplayKeys.ShowGhost, value);
        }
    }

    protected override void Start() => BuildHud();

    protected override void Update()
    {
        if (!_hooked) Hook();
        if (GameInput.GetKeyDown(KeyCode.G))
        {
            ShowGhost = !ShowGhost;
            LapBoardPanel.GhostToggle?.SetIsOnWithoutNotify(ShowGhost);
        }
        if (_puppet is not null && _recorder is not null && _ghost is not null)
        {
            bool visible = ShowGhost && _recorder.Recording;
            _puppet.SetVisible(visible);
            if (_ghost.Cars[0].TrySampleAt(_recorder.LapClock, _ghost.SampleInterval, out var sample))
                _puppet.Pose(sample, Time.DeltaTime);
        }
        if (_gapText is not null)
        {
            _gapShown -= Time.DeltaTime;
            _gapText.GameObject.SetActive(_gapShown > 0f && ShowGhost);
        }
    }

    private void Hook()
    {
        var control = AIControl.manage;
        _recorder = RunRecorder.Current;
        if (control is null || _recorder is null || AIControl.CurrentVehicle is null) return;
        if (control.gameMode is not (GameMode.Drift or GameMode.Race)) { Enabled = false; return; }
        _hooked = true;
        PrepareGaps();
        _recorder.PlayerLapStarted += OnLapStarted;
        _recorder.PlayerCheckpoint += OnCheckpoint;

        var chosen = Chosen;
        if (chosen is not null && chosen.Scene == control.SceneIndex && chosen.Mode == control.gameMode.ToString())
        {
            _fromOutside = true;
            Use(chosen);
        }
        else if (chosen is not null)
        {
            Log.Warning($"The chosen ghost is of scene {chosen.Scene} ({chosen.Mode}), not this track; racing the stored best instead.");
        }
        if (_ghost is null && RecordingFiles.GhostPath(control.SceneIndex, control.gameMode.ToString()) is { } path && File.Exists(path))
        {
            if (RecordingFiles.TryRead(path, RecordingKind.Ghost, out var error) is { } stored) Use(stored);
            else Log.Warning($"The stored ghost is not used: {error}");
        }
        // With no ghost yet, the first lap of this run becomes one: its car is made now, hidden, rather
        // than in the middle of the race.
        if (_puppet is null && control.TemplateOf(control.currentCar) is { } own)
        {
            _puppet = CarPuppet.Create(own, "Ghost", Tint);
            _puppetCar = control.currentCar;
            _puppet.HideReady();
        }
    }

    private void OnLapStarted()
    {
        // A faster lap of this run takes over from the stored one, unless a ghost was chosen to race.
        if (!_fromOutside && _recorder?.BestLapOfRun is { } best && (_ghost is null || best.LapTime < _ghost.LapTime)) Use(best);
    }

    private void OnCheckpoint(int node, float lapTime)
    {
        if (_ghost is null) return;
        var passes = _ghost.Cars[0].Checkpoints;
        for (int i = 0; i < passes.Count; i++)
        {
            if (passes[i].Node != node) continue;
            _lastGap = lapTime - passes[i].Time;
            ShowGap(_lastGap);
            return;
        }
    }

    private void Use(LapRecording ghost)
    {
        bool sameCar = _puppet is not null && _puppetCar == ghost.Cars[0].Car;
        _ghost = ghost;
        // A faster lap of the same car keeps the car already made.
        if (sameCar) return;
        _puppet?.Destroy();
        _puppet = null;
        var control = AIControl.manage;
        var template = control?.TemplateOf(ghost.Cars[0].Car) ?? control?.TemplateOf(control.currentCar);
        if (template is not null)
        {
            _puppet = CarPuppet.Create(template, "Ghost", Tint);
            _puppetCar = ghost.Cars[0].Car;
        }
    }

    private void BuildHud()
    {
        var canvas = Ui.Canvas("Ghost Gap", sortOrder: 5);
        _gapText = Ui.Label(canvas.Transform, "Gap", Ui.Top, new Vector2(0f, -250f), new Vector2(420f, 70f), "", 54f, bold: true);
        _gapText.GameObject.SetActive(false);
    }

    private void ShowGap(float gap)
    {
        if (_gapText is null) return;
        _gapText.Value = FormatGap(gap);
        _gapText.Color = gap <= 0f ? HudPalette.Success : HudPalette.Error;
        _gapShown = GapShowSeconds;
    }

    /// <summary>"-0.42" when ahead of the ghost (or level with it), "+1.07" when behind; hundredths rounded half away from zero.</summary>
    public static string FormatGap(float gap)
    {
        bool ahead = gap <= 0f;
        float hundredths = MathF.Round(MathF.Abs(gap) * 100f, MidpointRounding.AwayFromZero);
        if (!(hundredths < 1e9f)) return (ahead ? "-" : "+") + MathF.Abs(gap).ToString("0.00", CultureInfo.InvariantCulture);
        if (hundredths <= GapTableHundredths && _gapTexts is { } table) return table[(ahead ? 0 : GapTableHundredths + 1) + (int)hundredths];
        return MakeGap(ahead, (long)hundredths);
    }

    private static string MakeGap(bool ahead, long hundredths) =>
        string.Create(CultureInfo.InvariantCulture, $"{(ahead ? '-' : '+')}{hundredths / 100}.{hundredths % 100:00}");

    /// <summary>Gaps within a minute either way have their texts made when a ghost race starts, so a checkpoint allocates none.</summary>
    private const int GapTableHundredths = 60 * 100;

    private static string[]? _gapTexts;

    /// <summary>Makes the gap texts of the first minute either way (about 400 KB), once.</summary>
    public static void PrepareGaps()
    {
        if (_gapTexts is not null) return;
        // Ahead (or level) from 0.00 up, then behind from 0.00 up.
        var table = new string[(GapTableHundredths + 1) * 2];
        for (int h = 0; h <= GapTableHundredths; h++)
        {
            table[h] = MakeGap(true, h);
            table[GapTableHundredths + 1 + h] = MakeGap(false, h);
        }
        _gapTexts = table;
    }
}
