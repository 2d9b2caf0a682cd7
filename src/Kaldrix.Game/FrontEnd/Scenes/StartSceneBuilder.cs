/*
 * Assembles the start-up scene in code, as an iterator that yields rising progress values between
 * stages of work. One canvas holds the title screen, the intro over it, then the fade and the
 * loading screen, and the order of creation sets which lies on top. A separate controller object
 * carries the behaviours, which are handed references to the canvas parts they drive. The intro
 * clip is synthesised rather than loaded: its tone is computed sample by sample and its frames are
 * painted on request.
 */
using System.Numerics;
using Kaldrix.Content;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Account;
using Kaldrix.Game.FrontEnd.Startup;
using Kaldrix.Game.FrontEnd.Text;

namespace Kaldrix.Game.FrontEnd.Scenes;

/// <summary>Builds the start-up scene: settings and loading, the intro clip, and the title screen with its random background.</summary>
public sealed class StartSceneBuilder : ISceneBuilder
{
    /// <summary>Seconds of the generated intro.</summary>
    public const float IntroSeconds = 4f;

    /// <summary>Plays the intro; tests and benchmarks may skip it.</summary>
    public bool PlayIntro { get; init; } = true;

    /// <summary>The interface language the scene starts in.</summary>
    public Language? StartLanguage { get; init; }

    /// <summary>
    /// Runs lazily: nothing is built until the caller enumerates, and each stage runs only when the
    /// next value is asked for. The values 0.4, 0.7 and 1 are the share done so far, so a caller
    /// that stops early leaves a partly built scene.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        var account = AccountControl.Ensure();
        account.EnsureMenuMusic(enabled: false);

        // Null when there is no current game host; the null is passed on to the behaviours below,
        // and the intro's sound then gets no output group.
        var mixer = GameHost.Current?.Audio.Mixer;
        var canvas = UiKit.Canvas("StartCanvas");
        var root = canvas.Transform;
        var controller = new GameObject("Starting");
        var language = controller.AddComponent<ChangeLanguage>();
        controller.AddComponent<MenuNavigator>();

        // Title screen, hidden until the intro ends.
        var title = UiKit.Group(root, "FadeBackground");
        title.SetActive(false);
        var background = UiKit.Fill(title.Transform, "Background", Color.White);
        background.RaycastTarget = false;
        var backgrounds = controller.AddComponent<FadeBackgrounds>();
        backgrounds.background = background;
        // One full picture is painted per track before the first yield, so this stage grows with
        // the number of tracks.
        foreach (var track in ContentLibrary.Tracks.Tracks)
        {
            var a = track.Atmosphere;
            // Painted at half the reference size and sampled smoothly, without wrapping round at its edges.
            var picture = MenuPictures.Landscape(track.Id, a.SkyTop, a.SkyHorizon, a.Ground, track.Seed, 960, 540);
            picture.Repeat = false;
            backgrounds.backgrounds.Add(Sprite.Whole(picture));
        }
        yield return 0.4f;

        // Added after the background so that it dims the picture but not the title and buttons
        // that follow.
        UiKit.Fill(title.Transform, "Shade", new Color(0.05f, 0.06f, 0.08f, 0.45f)).RaycastTarget = false;
        var t = title.Transform;
        UiKit.Bilingual(t, "Title", MenuText.GameTitle, 120f, language, TextAnchor.MiddleCenter, true, new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(1600f, 170f), UiKit.Accent);

        // Has to exist before the buttons and quality toggles, whose handlers are bound to this
        // instance.
        var starting = controller.AddComponent<Starting>();
        starting.MasterMixer = mixer;
        UiKit.Button(t, "Start", MenuText.Start, language, new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(460f, 140f), starting.StartGame, UiKit.Accent, 52f);
        UiKit.Button(t, "Exit", MenuText.Exit, language, new Vector2(1f, 0f), new Vector2(-60f, 70f), new Vector2(220f, 80f), starting.ExitGame, UiKit.Error, 28f);

        var quality = UiKit.Box(t, "Quality", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1000f, 150f), UiKit.PanelBackground, new Vector2(0.5f, 0f));
        UiKit.Bilingual(quality.Transform, "Label", MenuText.Quality, 26f, language, TextAnchor.MiddleCenter, true, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(400f, 40f), UiKit.Disabled);
        var group = quality.GameObject.AddComponent<ToggleGroup>();
        MenuText[] names = [MenuText.QualityLow, MenuText.QualityMedium, MenuText.QualityHigh, MenuText.QualityUltra];
        var toggles = new Toggle[names.Length];
        for (int q = 0; q < names.Length; q++)
        {
            // A copy per pass, because the handler below outlives the loop: capturing q itself
            // would make all four toggles report its final value. Settings count from 1, so q = 2
            // gives "Quality3", setting 3, at x = 110 + 460 = 570.
            int chosen = q + 1;
            var toggle = UiKit.Toggle(quality.Transform, "Quality" + chosen, new Vector2(0f, 0f), new Vector2(110f + 230f * q, 50f), new Vector2(40f, 40f), group);
            UiKit.ToggleLabel(toggle, names[q], 24f, language);
            toggle.OnValueChanged.AddListener(on =>
            {
                // The event also carries the off state; only the toggle being switched on may set
                // the quality.
                if (on) starting.QualitySetting(chosen);
            });
            toggles[q] = toggle;
        }
        (starting.lowQ, starting.MedQ, starting.HighQ, starting.UltraQ) = (toggles[0], toggles[1], toggles[2], toggles[3]);
        yield return 0.7f;

        // Intro clip over the title screen; the fade and the loading screen go above it.
        var videoObject = new GameObject("Video");
        videoObject.Transform.SetParent(root, false);
        videoObject.AddComponent<RectTransform>().Stretch();
        var videoImage = videoObject.AddComponent<Image>();
        videoImage.Color = Color.Black;
        var player = videoObject.AddComponent<VideoPlayer>();
        // The game's name over the intro's streaks, fading in and out with the clip.
        var name = UiKit.Group(videoObject.Transform, "IntroTitle");
        var nameGroup = name.AddComponent<CanvasGroup>();
        nameGroup.Alpha = 0f;
        nameGroup.BlocksRaycasts = false;
        UiKit.Bilingual(name.Transform, "Name", MenuText.GameTitle, 150f, language, TextAnchor.MiddleCenter, true, new Vector2(0.5f), new Vector2(0f, 120f), new Vector2(1700f, 200f), UiKit.Accent);
        UiKit.Bilingual(name.Transform, "Tagline", MenuText.ModeDriftHint, 34f, language, TextAnchor.MiddleCenter, false, new Vector2(0.5f), new Vector2(0f, -70f), new Vector2(1400f, 60f), UiKit.PrimaryText);
        // Takes the same length as the clip, so changing IntroSeconds keeps the name and the
        // pictures in step.
        name.AddComponent<IntroTitle>().Set(nameGroup, IntroSeconds);
        UiKit.Bilingual(videoObject.Transform, "Skip", MenuText.SkipIntro, 22f, language, TextAnchor.MiddleRight, false, new Vector2(1f, 0f), new Vector2(-260f, 60f), new Vector2(440f, 40f), UiKit.Disabled);
        var stream = controller.AddComponent<StreamVideo>();
        stream.image = videoImage;
        stream.videoPlayer = player;
        stream.fadeBackground = title;
        stream.audioSource = videoObject.AddComponent<AudioSource>();
        stream.audioSource.OutputGroup = mixer?.Music;
        stream.MasterMixer = mixer;
        // When skipped, the video object and its behaviours are still built, but no clip is
        // generated or assigned.
        if (PlayIntro) stream.videoToPlay = IntroClip();

        // The loading screen goes over the fade: the fade darkens the title, then the loading screen shows.
        starting.FadeBackGround = Fade.Build(root);
        var (loading, bar) = LoadingScreen.Build(root, language, ContentLibrary.Tracks.Tracks);
        starting.loading = loading;
        starting.loadingBar = bar;
        // Comes after the texts above have been created with this language object. An explicit
        // StartLanguage wins over the stored choice.
        language.Show(StartLanguage ?? LocalizedText.Stored());
        yield return 1f;
    }

    /// <summary>The generated intro: light streaks over a dusk gradient, with a rising tone.</summary>
    public static VideoClip IntroClip()
    {
        const int rate = 22050;
        // 22050 samples a second for 4 seconds gives 88200 mono samples.
        var samples = new float[(int)(rate * IntroSeconds)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // Rises linearly from 110 Hz to 330 Hz, passing 220 Hz at 2 seconds.
            float f = 110f + 220f * (t / IntroSeconds);
            // The phase is summed step by step because the pitch changes: sin(2π·f·t) with this f
            // would sweep twice as fast and end near 550 Hz.
            phase += 2 * Math.PI * f / rate;
            // Fades in over the first 0.5 s and out over the last 0.6 s, so the clip starts at
            // silence and ends close to it. At t = 0.25 and at t = 3.7 the factor is 0.5; from 0.5
            // to 3.4 it is 1.
            float envelope = MathF.Min(1f, t / 0.5f) * MathF.Min(1f, (IntroSeconds - t) / 0.6f);
            // The tone plus a quieter octave peaks below 0.18 × 1.35 = 0.243, well inside the ±1
            // sample range.
            samples[i] = 0.18f * envelope * (float)(Math.Sin(phase) + 0.35 * Math.Sin(2 * phase));
        }
        var audio = AudioClip.Create("intro", samples, 1, rate);
        return new VideoClip("intro", 320, 180, IntroSeconds, (time, tex) => MenuPictures.PaintIntro(time, tex, IntroSeconds), audio);
    }
}
