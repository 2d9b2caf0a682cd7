/*
 * Builds the whole garage scene that the shop tests act on and doubles as the garage the shop
 * talks to. The constructor installs fresh preferences, creates the host, then the shared assets,
 * the car with its record, the shop with its widgets, the camera and the decal painter, and last
 * hands the car to the shop and runs one step. Tests change the shop or the car through the
 * properties and read results from the car, the widgets or Store. Dispose the fixture to release
 * the host.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Decals;
using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.Tests.Vehicles;

/// <summary>A garage in a headless host: a real car with its record, the shared assets, the shop and its widgets.</summary>
internal sealed class ShopFixture : IDisposable, IShopGarage
{
    public const string Id = "7";

    public ShopFixture(Action<PreferenceStore>? prefs = null)
    {
        // The seeding callback runs before the host and the car exist, so anything that reads
        // preferences while starting up sees the seeded values.
        Preferences.Use(PreferenceStores.InMemory());
        prefs?.Invoke(Preferences.Game);
        Host = HeadlessHost.Create();

        var vpmObject = new GameObject("VPM", Host);
        Vpm = vpmObject.AddComponent<VPM>();
        // Each exhaust gets five children because the shop tests look up the supercharger and
        // turbocharger parts by child index. It is left inactive, serving as a template for the
        // sound object fitted to the car.
        for (int i = 0; i < 6; i++)
        {
            var exhaust = new GameObject("Exhaust" + i, Host);
            exhaust.AddComponent<Engine.Audio.AudioSource>();
            for (int c = 0; c < 5; c++) new GameObject($"Exhaust{i}Part{c}", Host).Transform.SetParent(exhaust.Transform, false);
            exhaust.SetActive(false);
            Vpm.exhausts.Add(exhaust);
        }
        for (int i = 0; i < 4; i++) Vpm.decaleSprites.Add(new Texture2D(4, 4, "Decal" + i));
        for (int i = 0; i < 8; i++) Vpm.CarPaints.Add(new Texture2D(2, 2, "Paint" + i));
        for (int i = 0; i < 8; i++) Vpm.CarCubePaints.Add(new Texture2D(2, 2, "Cube" + i));
        Vpm.decalTemplate = DecalMaterials.Template(DecalMaterials.Create());

        Controller = CarFactory.Create(CarSpec.MidClass, Vector3.Zero, Quaternion.Identity, Host);
        var body = new GameObject("Body", Host);
        body.Transform.SetParent(Controller.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        body.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Sphere(1f, 24, 12);
        body.AddComponent<MeshRenderer>().Material = new Material(ShaderNames.CarPaint, "Body");
        var engine = new GameObject("EngineSound", Host);
        engine.Transform.SetParent(Controller.Transform, false);

        Car = Controller.GameObject.AddComponent<VehicleProperties>();
        Car.vehicleId = Id;
        Car.carController = Controller;
        Car.body = body.Transform;
        Car.bodyMat = body.GetComponent<MeshRenderer>()!.Material;
        Car.engineSound = engine.Transform;
        // Rim and glass flags are not set here and no glass material exists; a test that needs
        // glass supplies the material itself.
        Car.haveBodyColor = Car.haveDecals = true;

        var shopObject = new GameObject("Shop", Host);
        Shop = shopObject.AddComponent<CustomizationShop>();
        // The fixture itself answers the shop's questions about coins and open panels.
        Shop.Garage = this;
        var ui = Shop.CustomizeUI;
        ui.BodyColorPicker = Widget<ColorPicker>("BodyColorPicker");
        ui.BodyColorRef = Slider("BodyColorRef", 0f, 1f, 0.7f);
        ui.SupValue = Slider("SupValue", 0f, 5f, 0f);
        ui.CamberValue = Slider("CamberValue", -10f, 10f, 0f);
        ui.DisValue = Slider("DisValue", -5f, 5f, 0f);
        ui.ExhaustSuperCharger = Widget<Toggle>("Super");
        ui.ExhaustTurboCharger = Widget<Toggle>("Turbo");
        ui.currentExhaust = Widget<Engine.UI.Text>("CurrentExhaust");
        ui.AddExSpeed = Widget<Button>("AddExSpeed");
        ui.AddExBrake = Widget<Button>("AddExBrake");
        ui.AddExNitro = Widget<Button>("AddExNitro");
        ui.ExtraSpeed = Slider("ExtraSpeed", 0f, 10f, 0f);
        ui.decalPaint = Widget<Button>("Print");
        ui.decalNew = Widget<Button>("Clear");
        ui.maxDecals = Widget<Engine.UI.Text>("MaxDecals");
        ui.DecaleAlpha = Slider("DecaleAlpha", 0f, 1f, 1f);
        ui.DecaleRefStrength = Slider("DecaleRef", 0f, 1f, 0.4f);
        ui.DecalColorPicker = Widget<ColorPicker>("DecalColorPicker");
        Shop.MenuGUI.EnoughMoney = new GameObject("EnoughMoney", Host);
        Shop.MenuGUI.EnoughMoney.SetActive(false);

        var camera = new GameObject("Main Camera", Host) { Tag = Camera.MainCameraTag };
        Camera = camera.AddComponent<Camera>();
        Shop.mainCamera = Camera;
        Orbit = camera.AddComponent<GarageOrbitCamera>();
        Orbit.target = Controller.Transform;
        Shop.orbitCamera = Orbit;

        var painter = new GameObject("DecalPainter", Host);
        painter.Transform.SetParent(camera.Transform, false);
        Painter = painter.AddComponent<DecalePaint>();
        Painter.decalePaint = painter.AddComponent<DecalProjector>();
        Painter.decalePaint.material = Vpm.decalTemplate.GetComponent<DecalProjector>()!.material;
        Painter.mainMenu = Shop;
        painter.SetActive(false);
        Shop.decalPaint = Painter;

        // The car is handed over after the widgets, camera and painter are connected, so the shop
        // finds them when it loads the car.
        Shop.SetCar(Car);
        Host.Step();
    }

    public GameHost Host { get; }
    public VPM Vpm { get; }
    public CarController Controller { get; }
    public VehicleProperties Car { get; }
    public CustomizationShop Shop { get; }
    public Camera Camera { get; }
    public GarageOrbitCamera Orbit { get; }
    public DecalePaint Painter { get; }
    /// <summary>
    /// Looked up at each access, so it follows whichever store Preferences currently uses.
    /// </summary>
    public PreferenceStore Store => Preferences.Game;

    public int Coins { get; set; }
    public int VehicleNumber => 0;
    public bool CustomizePanelShown { get; set; } = true;
    public bool SelectVehiclePanelShown => !CustomizePanelShown;

    /// <summary>
    /// Adds to the balance, so a price has to be passed as a negative amount: 1000 coins and -1000
    /// leave 0.
    /// </summary>
    public void SaveCoin(int value) => Coins += value;

    /// <summary>
    /// Selecting a category does not finish the job: the shop applies and stores the widget values
    /// during a step, so one is run here before the caller checks anything.
    /// </summary>
    public void Open(Customize category)
    {
        Shop.CustomizeSelect((int)category);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    private T Widget<T>(string name) where T : Component, new()
    {
        var o = new GameObject(name, Host);
        o.AddComponent<RectTransform>();
        return o.AddComponent<T>();
    }

    private Slider Slider(string name, float min, float max, float value)
    {
        var s = Widget<Slider>(name);
        s.Min = min;
        s.Max = max;
        // Setting the value without notification keeps change callbacks quiet while the scene is
        // being built.
        s.SetValueWithoutNotify(value);
        return s;
    }
}
