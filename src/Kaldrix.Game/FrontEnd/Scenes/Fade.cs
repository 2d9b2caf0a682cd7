using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>The full-screen fade to black: an animator whose "FadeOut" parameter runs a 0.3 s alpha ramp.</summary>
public static class Fade
{
    /// <summary>Seconds of the fade.</summary>
    public const float Seconds = 0.3f;

    /// <summary>Adds the fade overlay on top of <paramref name="root"/>'s other children.</summary>
    public static Animator Build(Transform root)
    {
        var overlay = UiKit.Fill(root, "FadeBackGround", Color.Black.WithAlpha(0f));
        overlay.RaycastTarget = false;
        var controller = new AnimatorController("Fade").AddBool(MainMenu.FadeOutParameter);
        controller.AddState("Clear").Track("", AnimatedProperty.GraphicAlpha, Curve.Constant(0f));
        controller.AddState("FadeOut", Seconds).Track("", AnimatedProperty.GraphicAlpha, Curve.Linear(0f, 0f, Seconds, 1f));
        controller.DefaultState = "Clear";
        controller.AddTransition("Clear", "FadeOut", null, false, new AnimatorCondition(MainMenu.FadeOutParameter, ConditionMode.If));
        var animator = overlay.GameObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        return animator;
    }
}
