/*
 * Holds the fixed wording of the menus and hands it out by key and language. The texts are written
 * once, as rows pairing a key with its English and Persian form, and when the class is first used
 * they are split into two arrays indexed by the key's number. Get then costs one array read, and
 * Display passes that result through PersianText for drawing. Because the split runs in static
 * initialisers, a key without a row fails on first use of the class, whichever label was asked
 * for.
 */
namespace Kaldrix.Game.FrontEnd.Text;

/// <summary>Labels of the start-up and menu screens.</summary>
public enum MenuText
{
    /// <summary>
    /// The members carry no explicit values, so they count up from 0 without gaps, and MenuStrings
    /// uses that number as an array index: Start is 1, so its texts sit in slot 1. Giving a member
    /// a value of its own could push it past the end of the arrays. A new member also needs a row
    /// in the table.
    /// </summary>
    GameTitle,
    Start,
    Exit,
    Quality,
    QualityLow,
    QualityMedium,
    QualityHigh,
    QualityUltra,
    Loading,
    SkipIntro,
    Play,
    Garage,
    Settings,
    Shop,
    Account,
    Online,
    Back,
    SelectMode,
    ModeDrift,
    ModeRace,
    ModeFreeStyle,
    /// <summary>
    /// Reads the same as Online in both languages but has its own key, so either wording can change
    /// alone.
    /// </summary>
    ModeOnline,
    ModeDriftHint,
    ModeRaceHint,
    ModeFreeStyleHint,
    ModeOnlineHint,
    VariantDay,
    VariantNight,
    VariantRain,
    VariantSnow,
    SlideToStart,
    SelectLevel,
    Locked,
    BuyMap,
    Next,
    Previous,
    Buy,
    Customize,
    FigurePower,
    FigureTopSpeed,
    FigureGrip,
    RatingSpeed,
    RatingBraking,
    RatingNitro,
    NotEnoughCoins,
    NotEnoughCoinsBody,
    Ok,
    Coins,
    Stars,
    SoundEffects,
    EngineVolume,
    MusicVolume,
    Vibration,
    Controls,
    ControlButtons,
    ControlTilt,
    ControlWheel,
    Sensitivity,
    Graphics,
    Language,
    EraseSave,
    RateUs,
    Feedback,
    FollowPhotos,
    SubscribeVideos,
    /// <summary>
    /// The amount is part of the wording in both languages, in Persian digits in the Persian text,
    /// so a different reward means editing both.
    /// </summary>
    LinkReward,
    Tip1,
    Tip2,
    Tip3,
    MainMenu,
    LapBoard,
}

/// <summary>Every menu label in English and Persian. Persian texts are logical order; draw them through <see cref="PersianText"/>.</summary>
public static class MenuStrings
{
    /// <summary>
    /// Rows may stand in any order, since each is placed by its key: Tip3 comes last here but lands
    /// in slot 68, ahead of MainMenu in 69. Some Persian texts contain a zero-width non-joiner,
    /// which is easy to lose when editing. PersianShaper needs it to end one joined group and start
    /// the next, as before the plural ending in the ControlButtons text.
    /// </summary>
    private static readonly (MenuText Key, string English, string Persian)[] Table =
    [
        (MenuText.GameTitle, "KALDRIX DRIFT", "کالدریکس دریفت"),
        (MenuText.Start, "START", "شروع"),
        (MenuText.Exit, "EXIT", "خروج"),
        (MenuText.Quality, "QUALITY", "کیفیت"),
        (MenuText.QualityLow, "LOW", "پایین"),
        (MenuText.QualityMedium, "MEDIUM", "متوسط"),
        (MenuText.QualityHigh, "HIGH", "بالا"),
        (MenuText.QualityUltra, "ULTRA", "فوق‌العاده"),
        (MenuText.Loading, "LOADING...", "در حال بارگذاری..."),
        (MenuText.SkipIntro, "Press any key to skip", "برای رد شدن یک کلید را بزنید"),
        (MenuText.Play, "PLAY", "بازی"),
        (MenuText.Garage, "GARAGE", "گاراژ"),
        (MenuText.Settings, "SETTINGS", "تنظیمات"),
        (MenuText.Shop, "SHOP", "فروشگاه"),
        (MenuText.Account, "ACCOUNT", "حساب کاربری"),
        (MenuText.Online, "ONLINE", "آنلاین"),
        (MenuText.Back, "BACK", "بازگشت"),
        (MenuText.SelectMode, "SELECT MODE", "انتخاب حالت"),
        (MenuText.ModeDrift, "DRIFT", "دریفت"),
        (MenuText.ModeRace, "RACE", "مسابقه"),
        (MenuText.ModeFreeStyle, "FREE STYLE", "آزاد"),
        (MenuText.ModeOnline, "ONLINE", "آنلاین"),
        (MenuText.ModeDriftHint, "Slide through every corner for points", "در هر پیچ دریفت کن و امتیاز بگیر"),
        (MenuText.ModeRaceHint, "Beat three rivals to the line", "از سه رقیب جلو بزن"),
        (MenuText.ModeFreeStyleHint, "Roam the city, chase thieves, dodge police", "در شهر بچرخ، دزدها را بگیر، از پلیس فرار کن"),
        (MenuText.ModeOnlineHint, "Drift or race with up to four players", "با حداکثر چهار بازیکن دریفت یا مسابقه بده"),
        (MenuText.VariantDay, "DAY", "روز"),
        (MenuText.VariantNight, "NIGHT", "شب"),
        (MenuText.VariantRain, "RAIN", "باران"),
        (MenuText.VariantSnow, "SNOW", "برف"),
        (MenuText.SlideToStart, "SLIDE TO START  >>>", "برای شروع بکشید  >>>"),
        (MenuText.SelectLevel, "SELECT LEVEL", "انتخاب مرحله"),
        (MenuText.Locked, "LOCKED", "قفل"),
        (MenuText.BuyMap, "BUY MAP", "خرید نقشه"),
        (MenuText.Next, "NEXT", "بعدی"),
        (MenuText.Previous, "PREVIOUS", "قبلی"),
        (MenuText.Buy, "BUY", "خرید"),
        (MenuText.Customize, "CUSTOMIZE", "سفارشی‌سازی"),
        (MenuText.FigurePower, "POWER", "قدرت"),
        (MenuText.FigureTopSpeed, "TOP SPEED", "حداکثر سرعت"),
        (MenuText.FigureGrip, "GRIP CLASS", "کلاس چسبندگی"),
        (MenuText.RatingSpeed, "SPEED", "سرعت"),
        (MenuText.RatingBraking, "BRAKING", "ترمز"),
        (MenuText.RatingNitro, "NITRO", "نیترو"),
        (MenuText.NotEnoughCoins, "NOT ENOUGH COINS", "سکه کافی نیست"),
        (MenuText.NotEnoughCoinsBody, "Win races and drift to earn more coins.", "با مسابقه و دریفت سکه بیشتری به دست بیاور."),
        (MenuText.Ok, "OK", "باشه"),
        (MenuText.Coins, "COINS", "سکه"),
        (MenuText.Stars, "STARS", "ستاره"),
        (MenuText.SoundEffects, "SOUND EFFECTS", "جلوه‌های صوتی"),
        (MenuText.EngineVolume, "ENGINE", "صدای موتور"),
        (MenuText.MusicVolume, "MUSIC", "موسیقی"),
        (MenuText.Vibration, "VIBRATION", "لرزش"),
        (MenuText.Controls, "CONTROLS", "کنترل"),
        (MenuText.ControlButtons, "BUTTONS", "دکمه‌ها"),
        (MenuText.ControlTilt, "TILT", "شیب"),
        (MenuText.ControlWheel, "WHEEL", "فرمان"),
        (MenuText.Sensitivity, "SENSITIVITY", "حساسیت"),
        (MenuText.Graphics, "GRAPHICS", "گرافیک"),
        (MenuText.Language, "LANGUAGE", "زبان"),
        (MenuText.EraseSave, "ERASE SAVE", "پاک کردن ذخیره"),
        (MenuText.RateUs, "RATE US", "امتیاز بدهید"),
        (MenuText.Feedback, "FEEDBACK", "ارسال نظر"),
        (MenuText.FollowPhotos, "FOLLOW US", "ما را دنبال کنید"),
        (MenuText.SubscribeVideos, "SUBSCRIBE", "عضو کانال شوید"),
        (MenuText.LinkReward, "+3000 COINS", "۳۰۰۰ سکه هدیه"),
        (MenuText.Tip1, "TIP: Hold the drift longer to climb the multiplier tiers.", "نکته: دریفت طولانی‌تر ضریب امتیاز را بالا می‌برد."),
        (MenuText.Tip2, "TIP: Grass and sand end a drift at once.", "نکته: چمن و شن دریفت را فوراً تمام می‌کند."),
        (MenuText.MainMenu, "MAIN MENU", "منوی اصلی"),
        (MenuText.LapBoard, "LAP BOARD", "جدول دورها"),
        (MenuText.Tip3, "TIP: Five stars need a clean, fast lap.", "نکته: برای پنج ستاره یک دور تمیز و سریع لازم است."),
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so both arrays must stay below
    /// Table; above it, Column would loop over a null table.
    /// </summary>
    private static readonly string[] English = Column(static row => row.English);
    private static readonly string[] Persian = Column(static row => row.Persian);

    /// <summary>The language names, each shown in its own language on the language buttons.</summary>
    public const string EnglishName = "English";

    /// <summary>Persian's own name for itself.</summary>
    public const string PersianName = "فارسی";

    /// <summary>The label in logical order.</summary>
    public static string Get(MenuText key, Language lang) => lang == Language.Persian ? Persian[(int)key] : English[(int)key];

    /// <summary>The label ready to draw left to right: Persian shaped and reordered.</summary>
    public static string Display(MenuText key, Language lang) => PersianText.ForLanguage(Get(key, lang), lang);

    /// <summary>
    /// Builds one language's array, with pick choosing which text of the row to keep.
    /// </summary>
    private static string[] Column(Func<(MenuText Key, string English, string Persian), string> pick)
    {
        var column = new string[Enum.GetValues<MenuText>().Length];
        // Two rows with the same key raise no error; the later one wins.
        foreach (var row in Table) column[(int)row.Key] = pick(row);
        // A slot still null here belongs to a key that no row filled. Stopping now lets Get return
        // its result without a null check. An empty text would pass.
        for (int i = 0; i < column.Length; i++)
            if (column[i] is null) throw new InvalidOperationException($"Menu text {(MenuText)i} has no row.");
        return column;
    }
}
