using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.FrontEnd.Links;
using Kaldrix.Game.FrontEnd.Scenes;
using Kaldrix.Game.FrontEnd.Text;

namespace Kaldrix.Game.Tests.FrontEnd;

/// <summary>A headless game with the real start-up and menu scenes and a stand-in level that returns to the menu after a second.</summary>
internal sealed class FrontEndHost : IDisposable
{
    public FrontEndHost(PreferenceStores? stores = null, bool playIntro = true)
    {
        Preferences.Use(stores ?? PreferenceStores.InMemory());
        Host = HeadlessHost.Create();
        FrontEndScenes.Register(Host.SceneManager,
            () => new StartSceneBuilder { PlayIntro = playIntro },
            () => new MenuSceneBuilder { LinkOpener = Links });
        for (int level = 0; level < 8; level++)
        {
            int scene = level + 2;
            Host.SceneManager.Register(scene, "Level" + level, () => new DelegateSceneBuilder(s =>
            {
                var game = new GameObject("GameUI");
                game.AddComponent<LevelStandIn>();
            }));
        }
        foreach (var name in new[] { "Day", "Night", "Rain", "Snow" })
            Host.SceneManager.Register(20 + Array.IndexOf(new[] { "Day", "Night", "Rain", "Snow" }, name), name, () => new DelegateSceneBuilder(_ => new GameObject("GameUI").AddComponent<LevelStandIn>()));
        Host.SceneManager.SceneActivated += s => Activated.Add(s.BuildIndex);
    }

    public GameHost Host { get; }
    public RecordingOpener Links { get; } = new();
    public List<int> Activated { get; } = new();
    public int ActiveIndex => Host.SceneManager.ActiveScene.BuildIndex;

    public void Load(int scene)
    {
        Host.SceneManager.LoadSceneNow(scene);
        Host.Step();
    }

    public bool StepUntil(Func<bool> condition, int maxFrames = 2000) => Host.StepUntil(condition, maxFrames);

    public static GameObject Object(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"No active object '{name}'.");

    /// <summary>Clicks the middle of a widget with the mouse.</summary>
    public void Click(GameObject widget)
    {
        var rect = widget.GetComponent<RectTransform>()!;
        var r = rect.ScreenRect;
        Host.Input.SetMousePosition(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        Host.Step();
        Host.Input.SetMouseButton(0, true);
        Host.Step();
        Host.Input.SetMouseButton(0, false);
        Host.Step();
    }

    /// <summary>Drags a slide control's handle from its resting place at the left end to the right end.</summary>
    public void SlideRight(SlideControl control) => Slide(control, leftwards: false);

    /// <summary>Drags along a slide control from one end to the other: from the right end leftwards, or from the left end rightwards.</summary>
    public void Slide(SlideControl control, bool leftwards)
    {
        var r = control.GetComponent<RectTransform>()!.ScreenRect;
        var start = new Vector2(leftwards ? r.XMax - r.Width * 0.1f : r.X + r.Width * 0.1f, r.Y + r.Height / 2f);
        Host.Input.SetMousePosition(start);
        Host.Step();
        Host.Input.SetMouseButton(0, true);
        Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            Host.Input.SetMousePosition(start + new Vector2((leftwards ? -1f : 1f) * r.Width * 0.09f * i, 0f));
            Host.Step();
        }
    }

    public void ReleaseMouse()
    {
        Host.Input.SetMouseButton(0, false);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Preferences.Use(PreferenceStores.InMemory());
        // The shown language outlives a scene (it is the app's); the next test starts from the fresh store's.
        LocalizedText.Current = LocalizedText.Stored();
    }

    /// <summary>Counts the links the menu opens instead of starting a program.</summary>
    internal sealed class RecordingOpener : ILinkOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string link)
        {
            if (!LinkPolicy.IsAllowed(link)) return false;
            Opened.Add(link);
            return true;
        }
    }
}

/// <summary>A level scene that plays for a second and then goes back to the menu, as the results screen's menu button does.</summary>
internal sealed class LevelStandIn : Behaviour
{
    public static string? ModeSeen;
    public static int LevelSeen = -1;
    public static int CarSeen = -1;

    protected override void Start()
    {
        ModeSeen = Preferences.Game.GetString(Kaldrix.Game.PlayerData.PrefKeys.GameMode);
        LevelSeen = Preferences.Game.GetInt(Kaldrix.Game.PlayerData.PrefKeys.CurrentLevelNumber);
        // The car the race scene would spawn, read as it reads it.
        CarSeen = Kaldrix.Game.PlayerData.CurrentCar.ReadRepaired(Preferences.Game, Kaldrix.Game.Account.AccountControl.instance?.allCars,
            Kaldrix.Content.Data.CarCatalogue.CarCount);
        Invoke(() => GameObject.Host!.SceneManager.LoadSceneAsync(1), 1f);
    }
}
