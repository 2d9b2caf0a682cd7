/*
 * Exercises the customisation shop and the garage camera on the fixture's car. Opening a category
 * changes shop state, and the next host step applies the widget values to the car and writes them
 * to the store, which is why tests go through the fixture's Open, a call that also steps once.
 * Purchases, exhaust choice and the car's own setters take effect at once and are checked without
 * a step. The camera tests drive the orbit directly and read back its angles.
 */
using Kaldrix.Engine;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.Tests.Vehicles;

public class ShopTests
{
    private static string Key(string prefix) => PrefKeys.PerCar(prefix, ShopFixture.Id);

    /// <summary>
    /// The price boundary from both sides: 999 coins stay 999, the level stays 0 and the
    /// EnoughMoney panel opens; 1000 coins become 0 and buy level 1, which is stored as well.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void A_speed_level_costs_1000_coins_or_opens_EnoughMoney(int coins, bool bought)
    {
        using var f = new ShopFixture();
        f.Coins = coins;
        f.Shop.ExtraCarSpeed();
        Assert.Equal(bought ? 0 : coins, f.Coins);
        Assert.Equal(bought ? 1 : 0, f.Car.extraSpeed);
        Assert.Equal(bought ? 1 : 0, f.Store.GetInt(Key(PrefKeys.ExtraSpeed)));
        Assert.Equal(!bought, f.Shop.MenuGUI.EnoughMoney!.ActiveSelf);
    }

    [Fact]
    public void The_tenth_level_disables_its_button()
    {
        using var f = new ShopFixture();
        f.Coins = 20_000;
        // Nine levels take 20,000 down to 11,000 and leave the button usable; the tenth takes it
        // to 10,000 and disables the brake button while the speed button stays enabled.
        for (int i = 0; i < 9; i++) f.Shop.ExtraCarBrake();
        Assert.True(f.Shop.CustomizeUI.AddExBrake!.Interactable);
        f.Shop.ExtraCarBrake();
        Assert.Equal(10, f.Car.extrabrake);
        Assert.False(f.Shop.CustomizeUI.AddExBrake.Interactable);
        Assert.True(f.Shop.CustomizeUI.AddExSpeed!.Interactable);
        Assert.Equal(10_000, f.Coins);
    }

    [Fact]
    public void A_car_loaded_at_level_10_has_its_button_disabled_and_its_bar_full()
    {
        using var f = new ShopFixture();
        f.Car.extraNitro = 10;
        f.Car.extraSpeed = 3;
        f.Shop.CurrentCustomizePanelSet();
        Assert.False(f.Shop.CustomizeUI.AddExNitro!.Interactable);
        Assert.True(f.Shop.CustomizeUI.AddExSpeed!.Interactable);
        Assert.Equal(3f, f.Shop.CustomizeUI.ExtraSpeed!.Value);
    }

    [Fact]
    public void Opening_BodyColor_on_a_fresh_menu_paints_and_stores_white_with_the_slider_reflection_and_paint_0()
    {
        using var f = new ShopFixture();
        f.Open(Customize.BodyColor);
        Assert.Equal(Color.White.ToVector4(), f.Store.GetColor(Key(PrefKeys.BodyColor)));
        Assert.Equal(0.7f, f.Store.GetFloat(Key(PrefKeys.BodyRef)));
        Assert.True(f.Store.HasKey(Key(PrefKeys.BodyPaint)));
        // With -1 as the fallback, a stored 0 can be told from a missing key.
        Assert.Equal(0, f.Store.GetInt(Key(PrefKeys.BodyPaint), -1));
        Assert.Equal(Color.White, f.Car.bodyMat!.GetColor(MaterialProperty.DiffuseColor));
        Assert.Same(f.Vpm.CarPaints[0], f.Car.bodyMat.GetTexture(MaterialProperty.MatCapLookup));
    }

    /// <summary>
    /// Guards the order of an axle change: the sliders must first load the new axle's values, and a
    /// step may write them only after that. Otherwise the front values still on the sliders would
    /// be written to the rear axle.
    /// </summary>
    [Fact]
    public void Switching_the_axle_shows_the_other_axles_values_before_anything_is_written()
    {
        using var f = new ShopFixture();
        f.Car.currentSupFront = 2f;
        f.Car.currentCamberFront = 1f;
        f.Car.currentDisFront = 0.5f;
        f.Car.currentSupRear = 4f;
        f.Car.currentCamberRear = -3f;
        f.Car.currentDisRear = 1.5f;
        f.Open(Customize.CarSupCamber);
        f.Shop.CurrentWheels(0);
        f.Host.Step();
        Assert.Equal(2f, f.Store.GetFloat(Key(PrefKeys.SupFront)));

        f.Shop.CurrentWheels(1);
        var ui = f.Shop.CustomizeUI;
        Assert.Equal((4f, -3f, 1.5f), (ui.SupValue!.Value, ui.CamberValue!.Value, ui.DisValue!.Value));
        Assert.False(f.Store.HasKey(Key(PrefKeys.SupRear)));
        f.Host.Step();
        Assert.Equal((2f, 1f, 0.5f), f.Car.AxleValues(0));
        Assert.Equal(4f, f.Store.GetFloat(Key(PrefKeys.SupRear)));
        Assert.Equal(0.4f, f.Controller.RearLeftWheel!.suspensionDistance, 5);
        Assert.Equal(-3f, f.Controller.RearRightWheel!.camber);
    }

    [Fact]
    public void The_axle_is_not_chosen_outside_the_suspension_category()
    {
        using var f = new ShopFixture();
        f.Open(Customize.BodyColor);
        f.Shop.CurrentWheels(1);
        Assert.False(f.Shop.supCamberChanged);
        Assert.Equal(0, f.Shop.currentWheels);
    }

    [Fact]
    public void Exhaust_1_in_the_controls_selects_exhaust_object_0()
    {
        using var f = new ShopFixture();
        // Controls count exhausts from 1 while the car and the store count from 0, so 1 is stored
        // as 0 and still shown as 1.
        f.Shop.CurrentExhaustSound(1);
        Assert.Equal(0, f.Car.currentExhaust);
        Assert.Equal("CURRENT: 1", f.Shop.CustomizeUI.currentExhaust!.Value);
        Assert.Equal(0, f.Store.GetInt(Key(PrefKeys.Exhaust), -1));
        Assert.Equal("Exhaust0", f.Car.NewExhaustSound!.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Equal(1, f.Car.engineSound!.ChildCount);
    }

    /// <summary>
    /// With both toggles on the turbocharger wins, giving 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 2)]
    public void The_charger_toggles_give_the_stored_charger(bool super, bool turbo, int expected)
    {
        using var f = new ShopFixture();
        // An exhaust must be fitted first, because the charger parts checked below are children of
        // its sound object.
        f.Car.SetExhaust(2);
        f.Shop.CustomizeUI.ExhaustSuperCharger!.IsOn = super;
        f.Shop.CustomizeUI.ExhaustTurboCharger!.IsOn = turbo;
        f.Open(Customize.CarExust);
        Assert.Equal(expected, f.Store.GetInt(Key(PrefKeys.ExhaustCharger), -1));
        var exhaust = f.Car.NewExhaustSound!.Transform;
        Assert.Equal(expected == 1, exhaust.GetChild(VehicleProperties.SuperchargerChild).GameObject.ActiveSelf);
        Assert.Equal(expected == 2, exhaust.GetChild(VehicleProperties.TurbochargerChild).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void Loading_a_car_shows_its_charger_on_the_toggles(int charger, bool super, bool turbo)
    {
        using var f = new ShopFixture();
        f.Car.currentExhaustCharger = charger;
        f.Shop.CurrentCustomizePanelSet();
        Assert.Equal((super, turbo), (f.Shop.CustomizeUI.ExhaustSuperCharger!.IsOn, f.Shop.CustomizeUI.ExhaustTurboCharger!.IsOn));
    }

    [Fact]
    public void An_unknown_charger_value_is_stored_and_leaves_the_sounds()
    {
        using var f = new ShopFixture();
        f.Car.SetExhaust(1);
        f.Car.SetExhaustCharge(1);
        // 3 matches neither charger: the number is stored, but the supercharger part switched on
        // by 1 stays on.
        f.Car.SetExhaustCharge(3);
        Assert.Equal(3, f.Store.GetInt(Key(PrefKeys.ExhaustCharger)));
        Assert.True(f.Car.NewExhaustSound!.Transform.GetChild(VehicleProperties.SuperchargerChild).GameObject.ActiveSelf);
    }

    [Fact]
    public void Axle_2_changes_and_stores_nothing()
    {
        using var f = new ShopFixture();
        var (front, rear) = (f.Car.AxleValues(0), f.Car.AxleValues(1));
        // Valid axles are 0 for the front and 1 for the rear; 2 must leave both axles' values and
        // keys alone.
        f.Car.SetSupCamber(2, 5f, 5f, 5f);
        Assert.False(f.Store.HasKey(Key(PrefKeys.SupFront)));
        Assert.False(f.Store.HasKey(Key(PrefKeys.SupRear)));
        Assert.Equal((front, rear), (f.Car.AxleValues(0), f.Car.AxleValues(1)));
    }

    [Fact]
    public void A_stored_grey_reads_back_in_256_levels()
    {
        using var f = new ShopFixture();
        f.Car.SetRimColor(new Color(0.5f, 0.5f, 0.5f, 1f), 0.25f, 0);
        var stored = f.Store.GetColor(Key(PrefKeys.RimColor));
        // Colours are stored as bytes: 0.5 × 255 = 127.5 becomes 128, which reads back as about
        // 0.502 instead of 0.5.
        Assert.Equal(128f / 255f, stored.X);
        Assert.Equal(128f / 255f, stored.Z);
        Assert.Equal(1f, stored.W);
    }

    [Fact]
    public void Glass_takes_the_picker_colour_with_the_alpha_slider()
    {
        using var f = new ShopFixture();
        f.Car.glassMat = new Material(ShaderNames.Glass, "Glass");
        f.Car.SetGlassColor(new Color(0.2f, 0.4f, 0.6f, 1f), 0.3f, 0.9f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), f.Car.glassMat.GetColor(MaterialProperty.DiffuseColor));
        // The material keeps 0.3 exactly while the store holds a byte. 0.3 × 255 = 76.5 lies on a
        // rounding border, so the expected value goes through the same ToByte conversion.
        Assert.Equal(ColorBytesOf(0.3f), f.Store.GetColor(Key(PrefKeys.GlassColor)).W);
    }

    private static float ColorBytesOf(float channel) => Engine.Storage.ColorBytes.ToByte(channel) / 255f;

    [Fact]
    public void Outside_restores_the_garage_view()
    {
        using var f = new ShopFixture();
        f.Open(Customize.BodyDecale);
        Assert.Equal(CategoryTable.DecalMaxVerticalAngle, f.Orbit.maxVerticalAngle);
        Assert.Equal(CameraClearFlags.SolidColor, f.Camera.ClearFlags);
        Assert.True(f.Painter.GameObject.ActiveSelf);
        f.Open(Customize.Outside);
        Assert.Equal(CategoryTable.OutsideMaxVerticalAngle, f.Orbit.maxVerticalAngle);
        Assert.Equal(CameraClearFlags.Sky, f.Camera.ClearFlags);
        Assert.False(f.Painter.GameObject.ActiveSelf);
        Assert.Same(f.Orbit.Transform, f.Painter.Transform.Parent);
        Assert.True(f.Controller.lowBeamHeadLightsOn);
    }
}

public class GarageOrbitCameraTests
{
    [Theory]
    [InlineData(Customize.Outside, 20f)]
    [InlineData(Customize.BodyDecale, 80f)]
    public void The_camera_stays_below_the_categorys_vertical_limit(Customize category, float limit)
    {
        using var f = new ShopFixture();
        f.Open(category);
        // The large upward velocity pushes the angle against the limit within the three frames, so
        // y ends on the limit itself.
        f.Orbit.orbitVelocity = new System.Numerics.Vector3(0f, 200f, 0f);
        f.Host.StepFrames(3);
        Assert.Equal(limit, f.Orbit.y, 3);
        var toCamera = f.Orbit.Transform.Position - f.Orbit.Focus;
        // The angle is measured a second time from geometry: the arcsine of height over distance
        // gives the elevation, so a ratio of about 0.342 means 20 degrees.
        float elevation = MathF.Asin(toCamera.Y / toCamera.Length()) * 180f / MathF.PI;
        Assert.Equal(limit, elevation, 1);
    }

    [Fact]
    public void Drags_feed_the_orbit_velocity_even_with_orbiting_off()
    {
        using var f = new ShopFixture();
        f.Orbit.orbiting = false;
        float x = f.Orbit.x;
        // With orbiting off the drag still builds up velocity and marks the camera as moving, but
        // the step must not turn that velocity into a change of x.
        f.Orbit.Drag(new System.Numerics.Vector2(30f, 0f));
        Assert.True(f.Orbit.orbitVelocity.X > 0f);
        f.Host.Step();
        Assert.Equal(x, f.Orbit.x);
        Assert.True(f.Orbit.moving);
    }
}
