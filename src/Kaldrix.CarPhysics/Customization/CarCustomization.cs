using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.CarPhysics;

/// <summary>
/// How a customisation record reaches a car: smoke colour, headlights, camber, suspension travel,
/// track offset, attachments and wheel models. Front wheels are the front-left and front-right ones,
/// rear wheels every other wheel of the car.
/// </summary>
public static class CarCustomization
{
    public static void SetSmokeColor(CarController car, int groundIndex, Color color, bool random)
    {
        foreach (var w in car.allWheels)
        {
            if (groundIndex < 0 || groundIndex >= w.smokeParticles.Count) continue;
            var smoke = w.smokeParticles[groundIndex];
            smoke.startColor = random && w.randomSmokeTemplate is { } template ? template.startColor : color;
        }
    }

    /// <summary>The garage's smoke preview: full throttle with the body held in place.</summary>
    public static void SetSmokeParticle(CarController car, bool on) => car.permanentGas = on;

    public static void SetHeadlightsColor(CarController car, Color color, float timer, int mode)
    {
        car.headLightTimerSpeed = timer;
        foreach (var light in car.GameObject.GetComponentsInChildren<CarLight>(true))
        {
            light.mode = mode;
            if (light.lightType == CarLightType.HeadlightLowBeam) light.color = color;
        }
    }

    public static void SetFrontCambers(CarController car, float value)
    {
        foreach (var w in FrontWheels(car)) w.camber = value;
    }

    public static void SetRearCambers(CarController car, float value)
    {
        foreach (var w in car.allWheels)
            if (!IsFront(car, w)) w.camber = value;
    }

    public static void SetFrontSuspensionsDistances(CarController car, float value)
    {
        foreach (var w in FrontWheels(car)) w.suspensionDistance = value;
    }

    public static void SetRearSuspensionsDistances(CarController car, float value)
    {
        if (car.RearLeftWheel is { } rl) rl.suspensionDistance = value;
        if (car.RearRightWheel is { } rr) rr.suspensionDistance = value;
    }

    public static void SetFrontDistance(CarController car, float value)
    {
        foreach (var w in FrontWheels(car)) w.distance = value;
    }

    public static void SetRearDistance(CarController car, float value)
    {
        foreach (var w in car.allWheels)
            if (!IsFront(car, w)) w.distance = value;
    }

    /// <summary>Replaces the attachment at <paramref name="point"/>; an empty model leaves the point bare.</summary>
    public static void ChangeSpoiller(CarController car, GameObject? model, Transform point, float size)
    {
        _ = car;
        DestroyChildren(point);
        if (model is null) return;
        var copy = GameObject.Instantiate(model, point.Position, point.Rotation, point);
        copy.Transform.LocalScale = new Vector3(size);
        // Catalogue templates wait inactive; the fitted part is shown.
        copy.SetActive(true);
    }

    /// <summary>
    /// Replaces every wheel's model with a copy of <paramref name="wheel"/> at uniform scale
    /// <paramref name="size"/>, mirrored on the right side. In the copy's materials, those named with
    /// "Mat" become <paramref name="rimMaterial"/> and those named with "Wheel" get <paramref name="tyreTexture"/>.
    /// </summary>
    public static void ChangeWheels(CarController car, GameObject wheel, Material? rimMaterial, Texture2D? tyreTexture, float size)
    {
        ChangeWheels(car, wheel, size);
        foreach (var w in car.allWheels)
        {
            if (w.wheelModel is not { } holder) continue;
            foreach (var renderer in holder.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (renderer.Transform == holder) continue;
                var materials = renderer.Materials;
                for (int i = 0; i < materials.Length; i++)
                {
                    if (materials[i] is not { } m) continue;
                    string name = m.Name;
                    if (rimMaterial is not null && name.Contains("Mat", StringComparison.Ordinal)) materials[i] = rimMaterial;
                    if (tyreTexture is not null && name.Contains("Wheel", StringComparison.Ordinal))
                    {
                        var tyre = new Material(materials[i]!) { MainTexture = tyreTexture };
                        materials[i] = tyre;
                    }
                }
                renderer.Materials = materials;
            }
        }
    }

    /// <summary>Replaces every wheel's model, keeping the copy's own materials.</summary>
    public static void ChangeWheels(CarController car, GameObject wheel, float size)
    {
        foreach (var w in car.allWheels)
        {
            if (w.wheelModel is not { } holder) continue;
            // The model's own mesh gives way to the new one.
            if (holder.GameObject.GetComponent<MeshRenderer>() is { } own) own.Enabled = false;
            DestroyChildren(holder);
            var copy = GameObject.Instantiate(wheel, holder.Position, holder.Rotation, holder);
            var scale = new Vector3(size);
            if (holder.LocalPosition.X > 0f || w.InitialLocalX > 0f) scale.X = -scale.X;
            copy.Transform.LocalScale = scale;
            copy.SetActive(true);
            if (copy.Transform.ChildCount > 0) copy.Transform.GetChild(0).SetParent(holder, true);
        }
    }

    internal static void DestroyChildren(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            // Detach now so a replacement made in the same frame is the only child.
            child.Transform.SetParent(null, true);
            GameObject.Destroy(child);
        }
    }

    private static bool IsFront(CarController car, CarWheel w) => w == car.FrontLeftWheel || w == car.FrontRightWheel;

    private static IEnumerable<CarWheel> FrontWheels(CarController car)
    {
        if (car.FrontLeftWheel is { } fl) yield return fl;
        if (car.FrontRightWheel is { } fr) yield return fr;
    }
}
