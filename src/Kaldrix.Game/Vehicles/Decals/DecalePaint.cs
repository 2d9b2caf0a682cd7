using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.Vehicles.Decals;

/// <summary>
/// The decal painter: a preview projector that follows the centre of the garage camera's view on the
/// car body, rolled and stretched by the camera's drag modes, and stamps up to five decals on the body.
/// </summary>
public sealed class DecalePaint : Behaviour
{
    /// <summary>How far the view ray looks for the body.</summary>
    public const float RayLength = 2000f;

    /// <summary>Horizontal drag velocity per unit of aspect ratio in the stretch mode.</summary>
    public const float AspectDragDivisor = 25f;

    /// <summary>Vertical drag velocity per unit of orthographic size in the stretch mode.</summary>
    public const float SizeDragDivisor = 50f;

    public CustomizationShop? mainMenu;

    /// <summary>The preview projector.</summary>
    public DecalProjector? decalePaint;

    public Transform? currentCarBody;
    public int currentSprite;
    public int decaleNum;
    public float rotateDecale;

    /// <summary>The camera whose view centre aims the preview; the main camera when null.</summary>
    public Camera? viewCamera;

    /// <summary>Whether the view centre found the body this frame.</summary>
    public bool OnSurface { get; private set; }

    protected override void Update()
    {
        if (decalePaint is not { } preview) return;
        var vpm = VPM.manage;
        if (vpm is not null) preview.Picture = VPM.Pick(vpm.decaleSprites, currentSprite);

        var camera = viewCamera ?? Camera.Main;
        OnSurface = false;
        if (camera is null || currentCarBody is null) return;
        var origin = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        if (!BodyRaycast.Cast(currentCarBody, origin, forward, RayLength, out var hit)) return;
        OnSurface = true;

        preview.targetBody = currentCarBody;
        preview.Transform.SetPositionAndRotation(hit, Quat.LookRotation(forward, camera.Transform.Up) * Quat.AngleAxis(rotateDecale, Vector3.UnitZ));

        var orbit = mainMenu?.orbitCamera;
        int mode = mainMenu?.decalCameraMode ?? CustomizationShop.DecalModeNone;
        if (orbit is null) return;
        if (mode == CustomizationShop.DecalModeStretch)
        {
            preview.aspectRatio += orbit.orbitVelocity.X / AspectDragDivisor;
            preview.orthographicSize += orbit.orbitVelocity.Y / SizeDragDivisor;
            preview.aspectRatio = MathF.Max(preview.aspectRatio, DecalProjector.MinSize);
            preview.orthographicSize = MathF.Max(preview.orthographicSize, DecalProjector.MinSize);
        }
        else if (mode == CustomizationShop.DecalModeRoll)
        {
            rotateDecale += orbit.orbitVelocity.X;
        }
    }

    /// <summary>Stamps the preview onto the body as the next decal and stores it; at five decals it does nothing.</summary>
    public void PrintDecale()
    {
        if (decaleNum >= PrefKeys.MaxDecals) return;
        if (decalePaint is not { } preview || currentCarBody is not { } body) return;
        var vpm = VPM.manage;
        var car = body.GameObject.GetComponentInParent<VehicleProperties>() ?? mainMenu?.currentCarP;
        if (car is null || vpm?.decalTemplate is not { } template) return;

        decaleNum += 1;
        int n = decaleNum;
        var decal = CreateDecal(template, body);
        decal.Transform.SetPositionAndRotation(preview.Transform.Position, preview.Transform.Rotation);
        var projector = decal.GetComponent<DecalProjector>()!;
        projector.aspectRatio = preview.aspectRatio;
        projector.orthographicSize = preview.orthographicSize;
        projector.Picture = VPM.Pick(vpm.decaleSprites, currentSprite);
        projector.Rebuild(force: true);

        var store = Preferences.Game;
        var keys = car.RecordKeys.Decal(n);
        var material = projector.material!;
        store.SetColor(keys.Color, material.MainColor.ToVector4());
        store.SetFloat(keys.RefStrength, material.GetFloat(MaterialProperty.ReflectionStrength));
        store.SetInt(keys.Picture, currentSprite);
        store.SetInt(car.RecordKeys.Decals, n);
        store.SetVector3(keys.Position, decal.Transform.LocalPosition);
        store.SetVector3(keys.Rotation, decal.Transform.LocalEulerAngles);
        store.SetVector2(keys.Size, new Vector2(preview.aspectRatio, preview.orthographicSize));
        car.currentDecals = n;
    }

    /// <summary>Removes every decal from the body (every child but the painter) and stores none.</summary>
    public void NewDecale()
    {
        if (currentCarBody is { } body)
        {
            for (int i = body.ChildCount - 1; i >= 0; i--)
            {
                var child = body.GetChild(i);
                if (child == Transform) continue;
                child.SetParent(null, true);
                GameObject.Destroy(child.GameObject);
            }
        }
        decaleNum = 0;
        var car = currentCarBody?.GameObject.GetComponentInParent<VehicleProperties>() ?? mainMenu?.currentCarP;
        if (car is null) return;
        car.currentDecals = 0;
        Preferences.Game.SetInt(car.RecordKeys.Decals, 0);
    }

    /// <summary>
    /// A decal from the template, attached to <paramref name="body"/>, with its own copy of the template's
    /// material, so the preview's present colour, opacity and reflection go with it.
    /// </summary>
    internal static GameObject CreateDecal(GameObject template, Transform body)
    {
        var decal = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, body);
        decal.Name = "Decal";
        decal.SetActive(true);
        var projector = decal.GetComponent<DecalProjector>() ?? decal.AddComponent<DecalProjector>();
        var source = template.GetComponent<DecalProjector>()?.material;
        projector.material = source is null ? DecalMaterials.Create() : new Material(source);
        projector.targetBody = body;
        return decal;
    }
}
