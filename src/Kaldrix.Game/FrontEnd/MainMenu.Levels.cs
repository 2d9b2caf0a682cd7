using Kaldrix.Engine;
using Kaldrix.Engine.Storage;
using Kaldrix.Engine.UI;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;
using UiText = Kaldrix.Engine.UI.Text;

namespace Kaldrix.Game.FrontEnd;

/// <summary>One level card: lock, price and the widgets that show its state.</summary>
public sealed class LevelSetting
{
    public bool locked { get; set; } = true;
    public int price { get; set; } = 20000;
    public Button? panel { get; set; }
    public Image? selected { get; set; }
    public UiText? bestTime { get; set; }
    public Image? lockImage { get; set; }
    public Image? StarsFill { get; set; }
}

public sealed partial class MainMenu
{
    /// <summary>Overlay colour of an unlocked card that is not selected.</summary>
    public static readonly Color NotSelectedShade = new(0f, 0f, 0f, 0.45f);

    /// <summary>Overlay colour of a card just bought.</summary>
    public static readonly Color JustBoughtTint = new(0.1f, 0.25f, 0.1f, 0.8f);

    /// <summary>The level cards in level order.</summary>
    public List<LevelSetting> levelSetting { get; } = new();

    /// <summary>Index of the card whose buy button was pressed last.</summary>
    public int currentLevelBuy { get; private set; }

    /// <summary>Selects level <paramref name="i"/> if it is unlocked and refreshes every card.</summary>
    public void currentLevel(int i)
    {
        var store = Preferences.Game;
        for (int j = 0; j < levelSetting.Count; j++)
        {
            var card = levelSetting[j];
            if (j == i)
            {
                if (!card.locked)
                {
                    currentLevelNumber = i;
                    if (card.selected is not null) card.selected.Enabled = false;
                    card.lockImage?.GameObject.SetActive(false);
                    store.SetInt(PrefKeys.CurrentLevelNumber, i);
                }
            }
            else if (!card.locked && card.selected is not null)
            {
                card.selected.Enabled = true;
                card.selected.Color = NotSelectedShade;
            }

            if (card.bestTime is not null)
            {
                var (text, fill) = LevelCardText.For(store, gameMode, j);
                card.bestTime.Value = text;
                if (card.StarsFill is not null) card.StarsFill.FillAmount = fill;
            }
        }
    }

    private Replays.LapBoardCard? _lapBoard;

    /// <summary>The lap board the level select opens, once opened.</summary>
    public Replays.LapBoardCard? LapBoard => _lapBoard;

    /// <summary>
    /// Opens the lap board of the chosen map in the chosen mode. RACE on a row starts that map against the
    /// row's ghost, as the results card's board does after a race.
    /// </summary>
    public void OpenLapBoard()
    {
        if (gameMode is not (GameMode.Drift or GameMode.Race)) return;
        _lapBoard ??= new Replays.LapBoardCard(ghost =>
        {
            Replays.GhostDriver.Chosen = ghost;
            StartGame();
        });
        _lapBoard.Open(SceneNames.LevelScene(currentLevelNumber), gameMode.ToString());
    }

    /// <summary>Remembers which card's buy button was pressed.</summary>
    public void CurrentBuyMapSelect(int i) => currentLevelBuy = i;

    /// <summary>Buys map <see cref="currentLevelBuy"/>, or opens the <c>EnoughMoney</c> panel. Buying does not select it.</summary>
    public void BuyMap()
    {
        if (account is null || currentLevelBuy < 0 || currentLevelBuy >= levelSetting.Count) return;
        var card = levelSetting[currentLevelBuy];
        if (Purchase.CanBuy(account.PlayerCoins, card.price, !card.locked))
        {
            if (currentLevelBuy < account.allLevels.Length) account.allLevels[currentLevelBuy] = true;
            Unlock(card);
            if (card.selected is not null) card.selected.Color = JustBoughtTint;
            saveCoin(-card.price);
        }
        else
        {
            menuPanels.EnoughMoney?.SetActive(true);
        }
    }

    /// <summary>Raised with a card's index when it becomes unlocked.</summary>
    public event Action<int>? LevelUnlocked;

    private void Unlock(LevelSetting card)
    {
        if (card.locked) LevelUnlocked?.Invoke(levelSetting.IndexOf(card));
        if (card.panel is not null) card.panel.Interactable = true;
        if (card.lockImage is { } image && image.GameObject.ActiveSelf) image.GameObject.SetActive(false);
        card.locked = false;
    }
}
