using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>Shakes the camera it sits on by its local rotation; shakes add up and fade out.</summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Below this remaining duration a shake ends.</summary>
    public const float EndDuration = 0.01f;

    public float shakeAmount = 1f;
    public float shakeDuration = 1f;
    public float shakePercentage;
    public float startAmount;
    public float startDuration;
    public bool isRunning;
    public bool smooth = true;
    public float smoothAmount = 5f;

    /// <summary>Random source of the shake's offsets; replaceable for tests.</summary>
    public Random random = new();

    /// <summary>Starts a shake or extends the one running.</summary>
    public void ShakeCamera(float amount, float duration)
    {
        shakeAmount += amount;
        shakeDuration += duration;
        startAmount = shakeAmount;
        startDuration = shakeDuration;
        isRunning = true;
    }

    protected override void Update()
    {
        if (!isRunning) return;
        float dt = Time.DeltaTime;
        if (shakeDuration > EndDuration)
        {
            Vector3 p = InsideUnitSphere() * shakeAmount;
            shakePercentage = startDuration > 0f ? shakeDuration / startDuration : 0f;
            shakeAmount = startAmount * shakePercentage;
            shakeDuration = Mathf.Lerp(shakeDuration, 0f, 3f * dt);
            Quaternion target = Quat.Euler(p.X, p.Y, 0f);
            Transform.LocalRotation = smooth ? Quat.Slerp(Transform.LocalRotation, target, dt * smoothAmount) : target;
        }
        else
        {
            Transform.LocalRotation = Quaternion.Identity;
            isRunning = false;
            shakeAmount = 1f;
            shakeDuration = 1f;
        }
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
