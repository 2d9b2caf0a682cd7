using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>Alternates two lamps (a police bar's red and blue halves) while its object is on, with a quick double flash on each side.</summary>
public sealed class FlashingLights : Behaviour
{
    public GameObject? first;
    public GameObject? second;

    /// <summary>Seconds of one full red-then-blue cycle.</summary>
    public float period = 0.5f;

    public float time;

    protected override void Update()
    {
        time += GameObject.Host!.Time.DeltaTime;
        float u = time / period;
        u -= MathF.Floor(u);
        // Each half of the cycle: on, off, on, then dark for the rest.
        float half = u < 0.5f ? u * 2f : (u - 0.5f) * 2f;
        bool lit = half < 0.22f || (half > 0.32f && half < 0.54f);
        Set(first, u < 0.5f && lit);
        Set(second, u >= 0.5f && lit);
    }

    protected override void OnDisable()
    {
        Set(first, false);
        Set(second, false);
    }

    private static void Set(GameObject? lamp, bool on)
    {
        if (lamp is not null && lamp.ActiveSelf != on) lamp.SetActive(on);
    }
}
