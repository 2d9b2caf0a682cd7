/*
 * Checks that a car's customisation survives in the store, by changing one car and then building a
 * second with the same vehicle id. The two cars share no materials or scene objects, so matching
 * looks must have come through the saved records. LoadAnother builds the second car, and has to be
 * called after the edits it is meant to pick up. The other test makes no edits and so covers the
 * fallback to factory values.
 */
using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Decals;
using Kaldrix.Game.Vehicles.Shop;

namespace Kaldrix.Game.Tests.Vehicles;

public class LoadVPTests
{
    /// <summary>A second car of the same model, created after the first was customised: it loads from the store.</summary>
    private static VehicleProperties LoadAnother(ShopFixture f, Color? factory = null)
    {
        // The second car is assembled by hand: the body and engine sound objects are parented to
        // the controller, then handed to VehicleProperties.
        var controller = CarFactory.Create(CarSpec.MidClass, new Vector3(10f, 0f, 0f), Quaternion.Identity, f.Host);
        var body = new GameObject("Body", f.Host);
        body.Transform.SetParent(controller.Transform, false);
        var engine = new GameObject("EngineSound", f.Host);
        engine.Transform.SetParent(controller.Transform, false);
        var vp = controller.GameObject.AddComponent<VehicleProperties>();
        vp.engineSound = engine.Transform;
        // Record keys end in this id, so using the fixture's id points the new car at the first
        // car's records.
        vp.vehicleId = ShopFixture.Id;
        vp.carController = controller;
        vp.body = body.Transform;
        // Fresh materials keep the comparison honest: reusing the first car's would make the
        // asserts pass without any load.
        vp.bodyMat = new Material(ShaderNames.CarPaint, "Body 2");
        vp.rimMat = new Material(ShaderNames.CarPaint, "Rim 2");
        vp.glassMat = new Material(ShaderNames.Glass, "Glass 2");
        vp.haveBodyColor = vp.haveRimColor = vp.haveRim = true;
        // Without a factory colour the component keeps its own default.
        if (factory is { } paint) vp.factoryColor = paint;
        // The references and flags above must be set before this step, since callers assert on the
        // loaded state as soon as the method returns.
        f.Host.Step();
        return vp;
    }

    [Fact]
    public void A_customised_car_loads_back_with_the_same_paint_pattern_wheels_and_decals()
    {
        using var f = new ShopFixture();
        // Gives the shop at least eight patterns, so index 5 chosen below exists.
        for (int i = 0; i < 8; i++) f.Vpm.patterns.Add(new Texture2D(2, 2, "Pattern" + i));
        var paint = new Color(0.2f, 0.4f, 0.6f, 1f);
        var rim = new Color(0.8f, 0.1f, 0.1f, 1f);
        // The 3 picks an entry in both CarPaints and CarCubePaints, and 0.7 comes back as the
        // reflection strength.
        f.Car.SetBodyColor(paint, 0.7f, 3);
        f.Car.SetBodyPattern(5);
        f.Car.SetRimColor(rim, 0.9f, 2);
        f.Car.CahngeWheelTex(12, 3);
        f.Car.SetGlassColor(new Color(0.1f, 0.2f, 0.3f), 0.6f, 0.4f);
        f.Car.SetPlateText("SLIDE 99");
        f.Orbit.x = 90f;
        f.Orbit.y = 10f;
        f.Open(Customize.BodyDecale);
        f.Host.Step();
        // Printing twice should leave two records, and so two projectors on the loaded body.
        f.Painter.PrintDecale();
        f.Painter.PrintDecale();

        var loaded = LoadAnother(f);

        var body = loaded.bodyMat!;
        Assert.Equal(f.Car.bodyMat!.GetColor(MaterialProperty.DiffuseColor), body.GetColor(MaterialProperty.DiffuseColor));
        Assert.Equal(0.7f, body.GetFloat(MaterialProperty.ReflectionStrength), 3);
        Assert.Same(f.Vpm.CarPaints[3], body.GetTexture(MaterialProperty.MatCapLookup));
        Assert.Same(f.Vpm.CarCubePaints[3], body.GetTexture(MaterialProperty.ReflectionMap));
        Assert.Equal(5, loaded.currentPattern);
        Assert.Same(f.Vpm.patterns[5], body.GetTexture(MaterialProperty.DiffuseMap));

        var rimMat = loaded.rimMat!;
        // The expected colour is read from the store, so this compares the loaded rim with its
        // record and not with the colour passed in.
        Assert.Equal(Color.FromVector4(f.Store.GetColor(f.Car.RecordKeys.RimColor)), rimMat.GetColor(MaterialProperty.DiffuseColor));
        Assert.Equal(0.9f, rimMat.GetFloat(MaterialProperty.ReflectionStrength), 3);
        Assert.Same(f.Vpm.CarPaints[2], rimMat.GetTexture(MaterialProperty.MatCapLookup));
        Assert.Equal((12, 3), (loaded.currentWheel, loaded.currentWheelTex));
        // The 0.6 given to SetGlassColor returns as the alpha of the glass colour.
        Assert.Equal(0.6f, loaded.glassMat!.GetColor(MaterialProperty.DiffuseColor).A, 2);
        Assert.Equal("SLIDE 99", loaded.plateText);

        Assert.Equal(2, loaded.currentDecals);
        Assert.Equal(2, loaded.body!.GameObject.GetComponentsInChildren<DecalProjector>(true).Length);
        // The exhaust is fitted from the record as well.
        Assert.NotNull(loaded.NewExhaustSound);
    }

    [Fact]
    public void A_car_never_customised_loads_its_factory_paint_pattern_0_and_no_decals()
    {
        using var f = new ShopFixture();
        f.Vpm.patterns.Add(new Texture2D(2, 2, "Plain"));
        var factory = new Color(0.9f, 0.25f, 0.17f, 1f);
        // The key check further down runs after this load, so it would also catch a load that
        // wrote the factory paint back.
        var loaded = LoadAnother(f, factory);
        Assert.Equal(factory, loaded.bodyMat!.GetColor(MaterialProperty.DiffuseColor));
        Assert.Equal(factory, loaded.currentBodyColor);
        // Nothing is stored until the player paints it.
        Assert.False(f.Store.HasKey(VehicleProperties.Keys.BodyColor + ShopFixture.Id));
        Assert.Same(f.Vpm.patterns[0], loaded.bodyMat.GetTexture(MaterialProperty.DiffuseMap));
        // With no wheel record the car reports wheel 21 with texture 0.
        Assert.Equal((21, 0), (loaded.currentWheel, loaded.currentWheelTex));
        Assert.Empty(loaded.body!.GameObject.GetComponentsInChildren<DecalProjector>(true));
    }
}
