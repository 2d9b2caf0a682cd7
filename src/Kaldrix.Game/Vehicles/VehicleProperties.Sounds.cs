using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Vehicles;

// The exhaust sound object under engineSound and its two charger sounds.
public sealed partial class VehicleProperties
{
    /// <summary>Child of an exhaust object that plays the supercharger whine.</summary>
    public const int SuperchargerChild = 3;

    /// <summary>Child of an exhaust object that plays the turbocharger spool.</summary>
    public const int TurbochargerChild = 4;

    /// <summary>Replaces the exhaust sound object with <c>VPM.exhausts</c>[<paramref name="value"/>], re-applies the charger and stores the choice.</summary>
    public void SetExhaust(int value)
    {
        currentExhaust = value;
        if (engineSound is { } point)
        {
            for (int i = point.ChildCount - 1; i >= 0; i--)
            {
                var old = point.GetChild(i).GameObject;
                // Detached at once so the new exhaust is the first child this frame.
                old.Transform.SetParent(null, true);
                GameObject.Destroy(old);
            }
            NewExhaustSound = null;
            if (VPM.manage is { } vpm && VPM.Pick(vpm.exhausts, value) is { } template)
            {
                var exhaust = GameObject.Instantiate(template, point.Position, point.Rotation, point);
                exhaust.SetActive(true);
                if (exhaust.GetComponent<ExhaustPlayer>() is null) exhaust.AddComponent<ExhaustPlayer>();
                NewExhaustSound = exhaust;
            }
        }
        SetExhaustCharge(currentExhaustCharger);
        Store.SetInt(RecordKeys.Exhaust, value);
    }

    /// <summary>
    /// Charger sound: <see cref="PrefKeys.ChargerSuper"/> or <see cref="PrefKeys.ChargerTurbo"/> shows its
    /// sound and hides the other, <see cref="PrefKeys.ChargerNone"/> hides both; any other value leaves them. The value is always stored.
    /// </summary>
    public void SetExhaustCharge(int value)
    {
        currentExhaustCharger = value;
        if (NewExhaustSound is { } exhaust)
        {
            (bool super, bool turbo)? shown = value switch
            {
                PrefKeys.ChargerSuper => (true, false),
                PrefKeys.ChargerTurbo => (false, true),
                PrefKeys.ChargerNone => (false, false),
                _ => null,
            };
            if (shown is var (super, turbo))
            {
                ShowChild(exhaust.Transform, SuperchargerChild, super);
                ShowChild(exhaust.Transform, TurbochargerChild, turbo);
            }
        }
        Store.SetInt(RecordKeys.ExhaustCharger, value);
    }

    /// <summary>The engine-sound player of the current exhaust: the first child of <see cref="engineSound"/>.</summary>
    public AudioSource? ExhaustEngineSound =>
        engineSound is { ChildCount: > 0 } point ? point.GetChild(0).GameObject.GetComponent<AudioSource>() : null;

    /// <summary>Sets the exhaust engine sound's volume; the garage plays it louder while a sound category is open.</summary>
    public void SetExhaustVolume(float volume)
    {
        if (ExhaustEngineSound is { } source && source.Volume != volume) source.Volume = volume;
    }

    /// <summary>
    /// Who makes this car's engine sound: the player's car plays its exhaust and the package's own engine
    /// falls silent; a computer or remote car loses its exhaust and its package engine plays the shared
    /// engine clips (low and medium pairs of <c>VPM.AISounds</c>).
    /// </summary>
    private void ChooseEngineSound(CarController car, bool othersCar)
    {
        if (car.GetComponent<CarSounds>() is not { } sounds) return;
        if (!othersCar)
        {
            sounds.engineSoundOn = false;
            return;
        }
        if (engineSound is { } point)
        {
            point.SetParent(null, true);
            GameObject.Destroy(point.GameObject);
            engineSound = null;
            NewExhaustSound = null;
        }
        UseOtherCarsEngine(sounds);
    }

    /// <summary>The engine of a car that is not the player's: the shared engine clips, below the player's own in the mix.</summary>
    public static void UseOtherCarsEngine(CarSounds sounds)
    {
        sounds.engineSoundOn = true;
        // Other cars sit under the player's own engine in the mix, so a pack on the grid does not drown it.
        sounds.engineVolume = OtherCarsEngineVolume;
        sounds.turboVolume = OtherCarsTurboVolume;
        if (VPM.manage is { AISounds.Count: >= 5 } vpm && vpm.AISounds[1] is { } low && vpm.AISounds[2] is { } lowOff &&
            vpm.AISounds[3] is { } medium && vpm.AISounds[4] is { } mediumOff)
        {
            var made = Kaldrix.Content.ContentLibrary.Parts.EngineClips;
            sounds.UseEngineClips(low, lowOff, made[1].Rpm, medium, mediumOff, made[3].Rpm);
        }
    }

    /// <summary>Engine and turbo levels of a computer or remote car's sounds.</summary>
    public const float OtherCarsEngineVolume = 0.4f, OtherCarsTurboVolume = 0.12f;

    private static void ShowChild(Transform parent, int index, bool show)
    {
        if (index >= parent.ChildCount) return;
        var child = parent.GetChild(index).GameObject;
        if (child.ActiveSelf != show) child.SetActive(show);
    }
}
