using System.Collections;
using System.Numerics;
using Kaldrix.Engine;
using Kaldrix.Engine.Audio;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;
using Kaldrix.Game.Vehicles;
using Kaldrix.Game.Vehicles.Garage;
using Kaldrix.Engine.UI;

namespace Kaldrix.Game.FrontEnd;

/// <summary>One garage car: its model template, its price and whether the player owns it.</summary>
public sealed class VehicleSetting
{
    private GameObject? _vehicle;

    /// <summary>Makes the car's garage template; run the first time <see cref="vehicle"/> is read (a visit shows few of the cars).</summary>
    public Func<GameObject>? Template { get; set; }

    public GameObject? vehicle
    {
        get
        {
            if (_vehicle is null && Template is { } make)
            {
                Template = null;
                _vehicle = make();
            }
            return _vehicle;
        }
        set => _vehicle = value;
    }

    public int price { get; set; }
    public bool Bought { get; set; }
}

public sealed partial class MainMenu
{
    /// <summary>Seconds a show request waits before replacing the car on display.</summary>
    public const float ShowCarDelaySeconds = 0.02f;

    /// <summary>The garage cars in garage order.</summary>
    public List<VehicleSetting> vehicleSetting { get; } = new();

    /// <summary>Where the car on display stands.</summary>
    public Transform? vehicleRoot { get; set; }

    /// <summary>Plays the coin sound.</summary>
    public AudioSource? buySound { get; set; }

    /// <summary>The coin sound.</summary>
    public AudioClip? buyClip { get; set; }

    /// <summary>The car on display, or null.</summary>
    public GameObject? currentCarP { get; private set; }

    /// <summary>Index of the car whose copy is on display.</summary>
    public int displayedVehicle { get; private set; } = -1;

    /// <summary>Called with each new car copy, so content can apply the car's stored look.</summary>
    public Action<GameObject, int>? VehicleShown { get; set; }

    /// <summary>Shows the next car, wrapping from the last to the first.</summary>
    public void NextVehicle() => Step(1);

    /// <summary>Shows the previous car, wrapping from the first to the last.</summary>
    public void PreviousVehicle() => Step(-1);

    /// <summary>Shows car <paramref name="i"/>.</summary>
    public void CurrentVehicle(int i)
    {
        currentVehicleNumber = i;
        StartCoroutine(ShowCar(i));
    }

    /// <summary>Buys the car on display, or opens the <c>EnoughMoney</c> panel.</summary>
    public void BuyVehicle()
    {
        if (account is null || !InGarage(currentVehicleNumber)) return;
        var car = vehicleSetting[currentVehicleNumber];
        if (Purchase.CanBuy(account.PlayerCoins, car.price, car.Bought))
        {
            if (currentVehicleNumber < account.allCars.Length) account.allCars[currentVehicleNumber] = true;
            car.Bought = true;
            saveCoin(-car.price);
            CurrentVehicle(currentVehicleNumber);
        }
        else
        {
            menuPanels.EnoughMoney?.SetActive(true);
        }
    }

    /// <summary>Changes the balance by <paramref name="value"/>, animates the coin text and saves.</summary>
    public void saveCoin(int value)
    {
        if (account is null) return;
        account.PlayerCoins += value;
        account.PlayerCar = currentVehicleNumber;
        StartCoroutine(CoinAnimate(account.PlayerCoins, value));
        account.SetPlayerData();
    }

    /// <summary>A reward bound to an interface event.</summary>
    public void GiftScore(int value) => saveCoin(value);

    private void Step(int step)
    {
        int n = vehicleSetting.Count;
        if (n == 0) return;
        currentVehicleNumber = GarageRules.Step(currentVehicleNumber, step, n);
        CurrentVehicle(currentVehicleNumber);
    }

    private bool InGarage(int i) => i >= 0 && i < vehicleSetting.Count;

    private IEnumerator ShowCar(int i)
    {
        yield return Wait.Seconds(ShowCarDelaySeconds);
        if (currentCarP is not null) GameObject.Destroy(currentCarP);
        currentCarP = null;
        displayedVehicle = -1;
        if (!InGarage(i) || vehicleSetting[i].vehicle is not { } template) yield break;

        var position = vehicleRoot?.Position ?? Vector3.Zero;
        var rotation = vehicleRoot?.Rotation ?? Quaternion.Identity;
        var copy = GameObject.Instantiate(template, position, rotation, vehicleRoot);
        copy.SetActive(true);
        currentCarP = copy;
        displayedVehicle = i;
        VehicleShown?.Invoke(copy, i);
    }

    private IEnumerator CoinAnimate(int coin, int value)
    {
        if (value != 0 && buySound is not null && buyClip is not null) buySound.PlayOneShot(buyClip);
        for (int k = 1; k <= CoinAnimation.Steps; k++)
        {
            if (menuGUI.GameScore is { } text)
            {
                text.Value = CoinAnimation.TextAt(coin, value, k);
                _shownCoins = int.MinValue;
            }
            yield return Wait.Realtime(CoinAnimation.StepSeconds);
        }
    }

    private void SyncOwnership()
    {
        if (account is null) return;
        var cars = account.allCars;
        for (int i = 0; i < cars.Length && i < vehicleSetting.Count; i++)
            if (cars[i]) vehicleSetting[i].Bought = true;
        var levels = account.allLevels;
        for (int i = 0; i < levels.Length && i < levelSetting.Count; i++)
            if (levels[i]) Unlock(levelSetting[i]);
    }

    private void ShowCarState()
    {
        if (!InGarage(currentVehicleNumber)) return;
        var car = vehicleSetting[currentVehicleNumber];
        var display = GarageRules.DisplayFor(car.Bought, car.price);
        if (menuGUI.customizeVehicle is { } customize) customize.Interactable = display.CustomizeEnabled;
        if (menuGUI.buyNewVehicle is { } buy)
        {
            buy.Interactable = display.BuyEnabled;
            // An owned car has nothing to buy: the button goes and CUSTOMIZE takes the middle.
            if (buy.GameObject.ActiveSelf != display.BuyEnabled)
            {
                buy.GameObject.SetActive(display.BuyEnabled);
                if (menuGUI.customizeVehicle?.GetComponent<RectTransform>() is { } place)
                    place.AnchoredPosition = new Vector2(display.BuyEnabled ? CustomizeBesideBuy : 0f, place.AnchoredPosition.Y);
            }
        }
        ShowFigures();
        if (menuGUI.lockedCar is { } locked && locked.GameObject.ActiveSelf != display.LockedImage) locked.GameObject.SetActive(display.LockedImage);
        if (menuGUI.VehiclePrice is { } price && (_shownPriceCar != currentVehicleNumber || _shownPriceBought != car.Bought))
        {
            price.Value = display.PriceText;
            _shownPriceCar = currentVehicleNumber;
            _shownPriceBought = car.Bought;
        }
        if (menuGUI.VehicleNumber is { } number && _shownNumberCar != currentVehicleNumber)
        {
            number.Value = (currentVehicleNumber + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / "
                + vehicleSetting.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _shownNumberCar = currentVehicleNumber;
        }
        // Only while this menu's account is the live one and owns the car: after an account switch or deletion
        // the old menu must not write its car into the emptied store.
        if (display.BecomesCurrent && account is { IsDestroyed: false } && ReferenceEquals(account, Account.AccountControl.instance)
            && (car.price == 0 || (currentVehicleNumber < account.allCars.Length && account.allCars[currentVehicleNumber])))
            Preferences.Game.SetInt(PrefKeys.CurrentVehicle, currentVehicleNumber);
    }

    /// <summary>Where CUSTOMIZE stands while BUY is shown beside it, reference pixels from the middle.</summary>
    private const float CustomizeBesideBuy = 150f;

    private int _figuresCar = -1;

    /// <summary>Power, top speed and grip class of the car on display, once its tuning is applied.</summary>
    private void ShowFigures()
    {
        if (_figuresCar == displayedVehicle || currentCarP?.GetComponent<VehicleProperties>() is not { Applied: true, carController: { } car }) return;
        var figures = GarageFigures.Of(car, Content.ContentLibrary.Cars[displayedVehicle]);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (menuGUI.FigurePower is { } power) power.Value = figures.PowerHp.ToString(inv) + " HP";
        if (menuGUI.FigureTopSpeed is { } top) top.Value = figures.TopSpeedKmh.ToString(inv) + " KM/H";
        if (menuGUI.FigureGrip is { } grip) grip.Value = figures.GripClass;
        _figuresCar = displayedVehicle;
    }

    private int _shownPriceCar = -1;
    private bool _shownPriceBought;
    private int _shownNumberCar = -1;
}
