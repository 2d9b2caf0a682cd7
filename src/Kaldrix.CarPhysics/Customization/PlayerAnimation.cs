using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;

namespace Kaldrix.CarPhysics;

/// <summary>Keeps the driver's hands on the steering wheel: the hand goals follow the grips with full weight.</summary>
public sealed class PlayerAnimation : Behaviour
{
    public Animator? animator;
    public Transform? rightHandObj;
    public Transform? leftHandObj;
    public GameObject? player;

    /// <summary>Where the hands go in the inverse-kinematics pass, world space, weight 1.</summary>
    public Vector3 rightHandPosition, leftHandPosition;
    public Quaternion rightHandRotation = Quaternion.Identity, leftHandRotation = Quaternion.Identity;
    public float handWeight;

    protected override void Start() => animator = player?.GetComponent<Animator>() ?? animator;

    protected override void Update() => animator?.SetFloat("Steer", 0f);

    /// <summary>The inverse-kinematics pass: pins both hand goals to the grips.</summary>
    protected override void LateUpdate() => OnAnimatorIK();

    public void OnAnimatorIK()
    {
        if (animator is null) return;
        handWeight = 1f;
        if (rightHandObj is not null)
        {
            rightHandPosition = rightHandObj.Position;
            rightHandRotation = rightHandObj.Rotation;
        }
        if (leftHandObj is not null)
        {
            leftHandPosition = leftHandObj.Position;
            leftHandRotation = leftHandObj.Rotation;
        }
    }
}
