using System.Collections;
using Kaldrix.Engine;
using Kaldrix.Engine.Animation;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd.Startup;

/// <summary>The start-up scene's settings and loading: stored quality and volumes, the quality toggles, start and exit.</summary>
public sealed class Starting : Behaviour
{
    public Toggle? lowQ { get; set; }
    public Toggle? MedQ { get; set; }
    public Toggle? HighQ { get; set; }
    public Toggle? UltraQ { get; set; }
    public Image? loadingBar { get; set; }
    public GameObject? loading { get; set; }
    /// <summary>
    /// Null until LoadMenu has sat through both waits; Update passes it to the loading bar in
    /// either state.
    /// </summary>
    public AsyncOperation? sceneLoadingOperation { get; private set; }
    public Animator? FadeBackGround { get; set; }
    public AudioMixer? MasterMixer { get; set; }

    /// <summary>A start is under way; further presses are ignored.</summary>
    public bool startingGame { get; private set; }

    protected override void Awake()
    {
        var store = Preferences.Game;
        // With no stored value the engine's current level stays and nothing is written.
        if (store.HasKey(PrefKeys.QualitySettings)) QualitySetting(store.GetInt(PrefKeys.QualitySettings));
        VolumeDefaults.Apply(store, (parameter, db) => MasterMixer?.SetFloat(parameter, db));
    }

    protected override void Start()
    {
        Toggle?[] toggles = [lowQ, MedQ, HighQ, UltraQ];
        // Array order matters: HighQ is checked as index 2. Setting without notification keeps the
        // toggles' change handlers from running.
        for (int t = 0; t < toggles.Length; t++) toggles[t]?.SetIsOnWithoutNotify(QualityLevels.IsOn(t, QualitySettings.Level));
    }

    protected override void Update() => MainMenu.AdvanceLoadingBar(loadingBar, sceneLoadingOperation);

    /// <summary>Applies quality 1–4 (engine level quality − 1) and stores it.</summary>
    public void QualitySetting(int quality)
    {
        int level = QualityLevels.LevelOf(quality);
        QualitySettings.SetQualityLevel(level, applyExpensiveChanges: true);
        // Stores the level LevelOf returned, not the raw argument; level 2 is written as 3.
        Preferences.Game.SetInt(PrefKeys.QualitySettings, level + 1);
    }

    /// <summary>Fades out and loads the menu; a repeated press while loading does nothing.</summary>
    public void StartGame()
    {
        if (startingGame) return;
        startingGame = true;
        FadeBackGround?.SetBool(MainMenu.FadeOutParameter, true);
        // The menu starts building under the fade.
        var op = GameObject.Host!.SceneManager.LoadSceneAsync(SceneNames.MenuIndex);
        op.AllowSceneActivation = false;
        sceneLoadingOperation = op;
        StartCoroutine(LoadMenu(op));
    }

    /// <summary>Closes the application.</summary>
    public void ExitGame() => GameObject.Host?.Quit();

    private IEnumerator LoadMenu(AsyncOperation op)
    {
        yield return MainMenu.ShowLoadingAfterFade(loading, op);
        while (!op.IsDone) yield return Wait.Frame;
    }
}
