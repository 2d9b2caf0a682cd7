using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.UI;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Hud;

/// <summary>
/// Speedometer and rev counter of the player's car, bottom right: a scale of dots that light up to the
/// value and a needle of dots (interface rectangles cannot rotate), the speed in figures and the gear.
/// </summary>
public sealed class DashboardView : Behaviour
{
    private const float DialSize = 240f;
    private const float DialGap = 20f;
    private const float NeedleDots = 9;
    private const float NeedleInner = 14f;
    private const float NeedleOuter = 84f;
    private const float DotSize = 11f;

    /// <summary>Needle angle at zero, degrees counter-clockwise from the right (bottom-left of the dial).</summary>
    public const float ZeroAngle = 225f;

    /// <summary>Degrees the needle sweeps, clockwise, from zero to full scale.</summary>
    public const float Sweep = 270f;

    private const float StandingSpeed = 1f;

    private static readonly string[] GearNames = ["R", "N", "1", "2", "3", "4", "5", "6", "7", "8"];

    private Dial? _speed;
    private Dial? _rpm;
    private Text? _speedText;
    private Text? _gearText;
    private int _shownSpeed = int.MinValue;
    private int _shownGear = int.MinValue;

    /// <summary>Highest speed on the dial, km/h.</summary>
    public float maxDialSpeed = 280f;

    /// <summary>Highest engine speed on the dial.</summary>
    public float maxDialRpm = 8000f;

    /// <summary>Fraction of full scale the speed needle shows now.</summary>
    public float SpeedFraction => _speed?.Fraction ?? 0f;

    /// <summary>Fraction of full scale the rev needle shows now.</summary>
    public float RpmFraction => _rpm?.Fraction ?? 0f;

    protected override void Awake()
    {
        var t = Transform;
        _speed = new Dial(t, "Speed", Vector2.Zero, HudPalette.Secondary);
        _speedText = Ui.Label(_speed.Root, "Speed", Ui.Bottom, new Vector2(0f, 34f), new Vector2(200f, 60f), "0", 50f, bold: true);
        // The units are made after the HUD took its language, so they take it here; the figures need none.
        Ui.Label(_speed.Root, "Unit", Ui.Bottom, new Vector2(0f, 12f), new Vector2(200f, 26f), "KM/H", 20f, color: HudPalette.Disabled).GameObject.AddComponent<FrontEnd.Text.LocalizedText>();
        _rpm = new Dial(t, "Rpm", new Vector2(-DialSize - DialGap, 0f), HudPalette.Accent);
        _gearText = Ui.Label(_rpm.Root, "Gear", Ui.Bottom, new Vector2(0f, 34f), new Vector2(200f, 60f), "N", 50f, bold: true, color: HudPalette.Accent);
        Ui.Label(_rpm.Root, "Unit", Ui.Bottom, new Vector2(0f, 12f), new Vector2(200f, 26f), "RPM x1000", 20f, color: HudPalette.Disabled).GameObject.AddComponent<FrontEnd.Text.LocalizedText>();
    }

    protected override void LateUpdate()
    {
        var car = AIControl.CurrentVehicle;
        if (car is null) return;
        float speed = MathF.Abs(car.speed);
        _speed?.Show(speed / maxDialSpeed);
        _rpm?.Show(car.engineRPM / maxDialRpm);
        int shown = (int)speed;
        if (shown != _shownSpeed && _speedText is not null)
        {
            _shownSpeed = shown;
            _speedText.Value = SpeedText(shown);
        }
        // The car counts forward gears from 0; reversing shows R, standing still N.
        int gear = car.direction < 0 ? 0 : speed < StandingSpeed ? 1 : Math.Clamp(car.gear + 2, 2, GearNames.Length - 1);
        if (gear != _shownGear && _gearText is not null)
        {
            _shownGear = gear;
            _gearText.Value = GearNames[gear];
        }
    }

    private const int CachedSpeeds = 500;

    // Every speed's figures, made once when the dashboard is first used, so no race frame allocates one.
    private static readonly string[] SpeedTexts = MakeSpeedTexts();

    private static string[] MakeSpeedTexts()
    {
        var texts = new string[CachedSpeeds];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The figures of a speed.</summary>
    public static string SpeedText(int speed) => (uint)speed < CachedSpeeds
        ? SpeedTexts[speed]
        : speed.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Needle direction for a fraction of full scale, as a unit vector with y up.</summary>
    public static Vector2 NeedleDirection(float fraction)
    {
        float angle = (ZeroAngle - Sweep * Mathf.Clamp01(fraction)) * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private sealed class Dial
    {
        private const int ArcDots = 28;
        private const float ArcRadius = 104f;
        private const float ArcDotSize = 12f;

        private readonly Image[] _arc;
        private readonly RectTransform[] _dots;
        private readonly Color _color;
        private float _shown = float.NaN;
        private int _lit = -1;

        public Dial(Transform parent, string name, Vector2 position, Color color)
        {
            _color = color;
            var disc = Ui.Box(parent, name + " Dial", Ui.BottomRight, position, new Vector2(DialSize), HudPalette.Panel);
            disc.Sprite = HudSprites.Disc;
            Root = disc.Transform;
            // The scale as a ring of dots that light up to the value: images cannot turn, dots need not.
            _arc = new Image[ArcDots];
            for (int i = 0; i < ArcDots; i++)
            {
                var dot = Ui.Box(Root, "Scale", Ui.Center, NeedleDirection(i / (ArcDots - 1f)) * ArcRadius, new Vector2(ArcDotSize), HudPalette.Border);
                dot.Sprite = HudSprites.Disc;
                _arc[i] = dot;
            }
            _dots = new RectTransform[(int)NeedleDots];
            for (int i = 0; i < _dots.Length; i++)
            {
                var dot = Ui.Box(Root, "Needle", Ui.Center, Vector2.Zero, new Vector2(DotSize), HudPalette.Error);
                dot.Sprite = HudSprites.Disc;
                _dots[i] = dot.RectTransform!;
            }
            var hub = Ui.Box(Root, "Hub", Ui.Center, Vector2.Zero, new Vector2(26f), HudPalette.Text);
            hub.Sprite = HudSprites.Disc;
            Show(0f);
        }

        public Transform Root { get; }

        public float Fraction { get; private set; }

        /// <summary>Scale dots lit now.</summary>
        public int Lit => _lit;

        public void Show(float fraction)
        {
            fraction = float.IsFinite(fraction) ? Mathf.Clamp01(fraction) : 0f;
            Fraction = fraction;
            // Half a pixel of needle travel is invisible; skip the layout work.
            if (MathF.Abs(fraction - _shown) < 0.001f) return;
            _shown = fraction;
            int lit = (int)MathF.Round(fraction * (ArcDots - 1)) + 1;
            if (lit != _lit)
            {
                _lit = lit;
                for (int i = 0; i < _arc.Length; i++) _arc[i].Color = i < lit ? _color : HudPalette.Border;
            }
            var dir = NeedleDirection(fraction);
            for (int i = 0; i < _dots.Length; i++)
            {
                float r = NeedleInner + (NeedleOuter - NeedleInner) * i / (_dots.Length - 1);
                _dots[i].AnchoredPosition = dir * r;
            }
        }
    }
}
