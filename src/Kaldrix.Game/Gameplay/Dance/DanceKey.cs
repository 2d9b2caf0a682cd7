using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Hud;

namespace Kaldrix.Game.Gameplay.Dance;

/// <summary>
/// One key crossing the dance panel. Pressed in the middle of its pass (the hit window) it grows, fills
/// the dance bar and pays; a key that leaves unhit greys out and breaks the streak.
/// </summary>
public sealed class DanceKey : Behaviour
{
    /// <summary>Moves the key across the panel; its normalised time runs 0 to 1 over one pass.</summary>
    public Animator? keyAnm;

    /// <summary>The key's direction, 1 to 4.</summary>
    public int KeyMode;

    /// <summary>The key was hit.</summary>
    public bool accpet;

    /// <summary>Raised on the frame a key is hit (the panel's flash listens).</summary>
    public static event Action<DanceKey>? Hit;

    /// <summary>Gives the key its direction: colour and arrow turn from the table.</summary>
    public void SetMode(int keyMode)
    {
        KeyMode = keyMode;
        var direction = DanceRules.Directions[keyMode];
        if (GetComponent<Image>() is { } image)
        {
            image.Color = direction.Color;
            // Interface pictures are drawn unturned, so each direction has its own arrow picture.
            if (DanceArrows.For(keyMode) is { } sprite) image.Sprite = sprite;
        }
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, direction.Rotation * MathF.PI / 180f);
    }

    protected override void Update()
    {
        var ui = GameUI.manage;
        var buttons = DanceButtons.manage;
        float t = keyAnm?.NormalizedTime ?? 0f;
        float dt = Time.DeltaTime;
        if (t > 1f)
        {
            if (ui?.dancePanel?.GetComponent<Cardance>() is { } panel) panel.Release(GameObject);
            else GameObject.Destroy(GameObject);
            if (!accpet && ui is not null) ui.danceTrue -= 1;
            return;
        }
        if (DanceRules.InWindow(t))
        {
            if (buttons is null || buttons.danceKeyMode != KeyMode) return;
            Transform.LocalScale = VectorMath.Lerp(Transform.LocalScale, new Vector3(DanceRules.HitScale), dt * DanceRules.ScaleRate);
            buttons.danceKeyModeAccept = KeyMode;
            if (accpet || ui is null) return;
            ui.danceValue += DanceRules.HitValue;
            ui.LasttotalDriftCoins += DanceRules.HitPay(ui.danceValue);
            ui.danceTrue += 1;
            if (ui.dancePanel?.GetComponent<AudioSource>() is { } voice && ui.sounds.TrueDance is { } clip)
            {
                voice.Clip = clip;
                voice.Play();
            }
            accpet = true;
            Hit?.Invoke(this);
        }
        else if (t >= DanceRules.WindowClose)
        {
            if (buttons is not null) buttons.danceKeyModeAccept = 0;
            Transform.LocalScale = VectorMath.Lerp(Transform.LocalScale, Vector3.One, dt * DanceRules.ScaleRate);
            if (!accpet && GetComponent<Image>() is { } image) image.Color = DanceRules.MissedGrey;
        }
    }
}
