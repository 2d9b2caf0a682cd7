using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>Lays skid marks under sliding wheels into the scene's shared strip (made on first use).</summary>
public sealed class CarSkidMarks : Behaviour
{
    /// <summary>Slip speed (m/s) from which a wheel marks the road, and the one at which marks are darkest.</summary>
    public const float StartSlipSpeed = 3f;
    public const float FullSlipSpeed = 12f;

    public const string StripName = "SkidMarks";

    private CarController? _car;
    private SkidMarkStrip? _strip;
    private int[] _last = Array.Empty<int>();

    protected override void Start()
    {
        _car = GetComponent<CarController>();
        _last = new int[_car?.allWheels.Length ?? 0];
        Array.Fill(_last, -1);
        _strip = FindOrMakeStrip();
    }

    private SkidMarkStrip FindOrMakeStrip()
    {
        var existing = GameObject.Find(StripName)?.GetComponent<SkidMarkStrip>();
        if (existing is not null) return existing;
        var go = new GameObject(StripName, GameObject.Host);
        var strip = go.AddComponent<SkidMarkStrip>();
        strip.Material = new Material(ShaderNames.SkidMark, "SkidMark") { MainColor = new Color(1f, 1f, 1f, 0.85f) };
        strip.Width = 0.26f;
        strip.MaxMarks = 4096;
        return strip;
    }

    protected override void LateUpdate()
    {
        if (_car is null || _strip is null) return;
        var wheels = _car.allWheels;
        for (int i = 0; i < wheels.Length && i < _last.Length; i++)
        {
            var w = wheels[i];
            float opacity = w.isGrounded ? Mathf.InverseLerp(StartSlipSpeed, FullSlipSpeed, w.slipSpeed) : 0f;
            _last[i] = opacity > 0f ? _strip.AddSkidMark(w.hit.point, w.hit.normal, opacity, _last[i]) : -1;
        }
    }
}
