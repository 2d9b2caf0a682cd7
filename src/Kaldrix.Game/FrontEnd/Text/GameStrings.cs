namespace Kaldrix.Game.FrontEnd.Text;

/// <summary>
/// Persian for the English texts the race screens, the account window and the level cards write into
/// their labels. A caption followed by a value ("TIME:    <color=yellow>01:23.45</color>") is matched
/// by its caption, which then goes after the value, on the reading side.
/// </summary>
public static class GameStrings
{
    private static readonly Dictionary<string, string> Persian = new(StringComparer.Ordinal)
    {
        ["TIME"] = "زمان", ["TIME:"] = "زمان:", ["TIME :"] = "زمان :", ["BEST"] = "بهترین", ["STARS"] = "ستاره",
        ["STARS :"] = "ستاره :", ["SCORE"] = "امتیاز", ["SCORE :"] = "امتیاز :", ["POS"] = "رتبه", ["CAM"] = "دوربین",
        ["OPTIONS"] = "گزینه‌ها", ["PAUSED"] = "توقف", ["SOUND"] = "صدا", ["MUSIC"] = "موسیقی", ["ENGINE"] = "موتور",
        ["STEERING"] = "فرمان‌پذیری", ["VIBRATE"] = "لرزش", ["BUTTONS"] = "دکمه‌ها", ["WHEEL"] = "فرمان", ["TILT"] = "شیب",
        ["LOW"] = "پایین", ["MEDIUM"] = "متوسط", ["HIGH"] = "بالا", ["ULTRA"] = "فوق‌العاده", ["RESUME"] = "ادامه",
        ["RESTART"] = "شروع دوباره", ["MENU"] = "منو", ["SCREENSHOT MODE"] = "حالت عکس", ["BACK"] = "بازگشت",
        ["DRIFT"] = "دریفت", ["RACE"] = "مسابقه", ["FREE STYLE"] = "آزاد", ["ONLINE"] = "آنلاین", ["BUSTED"] = "دستگیر شدی",
        ["YOUR TIME"] = "زمان شما", ["PENALTY / LAP"] = "جریمه / دور", ["TARGET TIME"] = "زمان هدف", ["BEST LAP"] = "بهترین دور",
        ["DRIFT + PLACE"] = "دریفت + رتبه", ["TRACK PRIZE"] = "جایزه پیست", ["GIFT"] = "هدیه", ["TOTAL"] = "مجموع",
        ["HAZARDS"] = "فلاشر", ["LIGHTS"] = "چراغ‌ها", ["AIR RIDE"] = "کمک بادی", ["FRONT"] = "جلو", ["REAR"] = "عقب",
        ["GO"] = "برو", ["1st"] = "اول", ["2nd"] = "دوم", ["3rd"] = "سوم", ["4th"] = "چهارم",
        ["CONNECTION LOST"] = "اتصال قطع شد", ["LOADING"] = "در حال بارگذاری", ["COINS"] = "سکه", ["COINS :"] = "سکه :",
        ["STAR :"] = "ستاره :", ["RANK"] = "رتبه", ["NAME"] = "نام", ["CAR"] = "ماشین", ["CLOSE"] = "بستن",
        ["LOGIN"] = "ورود", ["REGISTER"] = "ثبت‌نام", ["LEADERBOARD"] = "جدول امتیازات", ["PROFILE"] = "نمایه",
        ["EMAIL"] = "ایمیل", ["PASSWORD"] = "رمز عبور", ["CONFIRM PASSWORD"] = "تکرار رمز عبور", ["USER NAME"] = "نام کاربری",
        ["SAVE"] = "ذخیره", ["REDEEM"] = "دریافت", ["COUPON"] = "کوپن", ["FORGOT PASSWORD"] = "فراموشی رمز",
        ["DELETE ACCOUNT"] = "حذف حساب", ["DISPLAY NAME"] = "نام نمایشی", ["ACCOUNT"] = "حساب کاربری",
        ["Saltmere Docks"] = "اسکله سالتمیر", ["Pinewood Ring"] = "حلقه کاج‌ها", ["Redmesa Speedway"] = "پیست رِدمسا",
        ["Neon Loop"] = "حلقه نئون", ["Crossover Eight"] = "هشت متقاطع", ["Skyhaven Airfield"] = "فرودگاه اسکای‌هیون",
        ["Frostvale Valley"] = "دره فراست‌ویل", ["Cragspire Pass"] = "گردنه کرگ‌اسپایر", ["LOCKED"] = "قفل",
        ["SALTMERE DOCKS"] = "اسکله سالتمیر", ["PINEWOOD RING"] = "حلقه کاج‌ها", ["REDMESA SPEEDWAY"] = "پیست رِدمسا",
        ["NEON LOOP"] = "حلقه نئون", ["CROSSOVER EIGHT"] = "هشت متقاطع", ["SKYHAVEN AIRFIELD"] = "فرودگاه اسکای‌هیون",
        ["FROSTVALE VALLEY"] = "دره فراست‌ویل", ["CRAGSPIRE PASS"] = "گردنه کرگ‌اسپایر",
        // Results, replays and the city's missions.
        ["LAP COMPLETE"] = "دور کامل شد", ["REPLAY"] = "بازپخش", ["LAP BOARD"] = "جدول دورها", ["FINISHED 1ST"] = "نفر اول",
        ["FINISHED 2ND"] = "نفر دوم", ["FINISHED 3RD"] = "نفر سوم", ["FINISHED 4TH"] = "نفر چهارم", ["EXIT"] = "خروج",
        ["CAR DANCE"] = "رقص ماشین", ["DRIFT ZONE"] = "منطقه دریفت", ["SPEED CAMERA"] = "دوربین سرعت", ["POLICE"] = "پلیس",
        ["STAR COLLECTED"] = "ستاره گرفتی", ["THIEF ON THE LOOSE"] = "دزد فراری", ["PARCEL DELIVERY"] = "تحویل بسته",
        ["CHASE"] = "تعقیب", ["CATCHING"] = "در حال گرفتن", ["DELIVER"] = "تحویل",
        ["The police caught you — the run pays what it earned"] = "پلیس تو را گرفت — آنچه به دست آوردی پرداخت می‌شود",
        // The shop's tabs and buttons.
        ["PAINT"] = "رنگ", ["RIMS"] = "رینگ", ["RIM PAINT"] = "رنگ رینگ", ["SPOILER"] = "اسپویلر", ["ROOF"] = "سقف",
        ["HOOD"] = "کاپوت", ["DECALS"] = "برچسب", ["PLATE"] = "پلاک", ["PLATE TEXT"] = "متن پلاک", ["GLASS"] = "شیشه",
        ["SMOKE"] = "دود", ["SPEED"] = "سرعت", ["BRAKE"] = "ترمز", ["NITRO"] = "نیترو", ["SUSPENSION"] = "تعلیق",
        ["EXHAUST"] = "اگزوز", ["PATTERN"] = "طرح", ["PRINT"] = "چاپ", ["CLEAR ALL"] = "پاک کردن همه",
        ["GLOSS"] = "براق", ["MATTE"] = "مات", ["SATIN"] = "ساتن", ["METALLIC"] = "متالیک", ["PEARL"] = "صدفی",
        ["CANDY"] = "آبنباتی", ["CHROME"] = "کروم", ["FLAKE"] = "اکلیلی", ["HOLD TO REV"] = "برای گاز نگه دارید",
        ["BUY"] = "خرید", ["BOUGHT"] = "خریداری شده", ["APPLY"] = "اعمال",
        // The arrow leads the caption; right to left it is mirrored, so it sits on the right and points right.
        ["<  BACK"] = "<  بازگشت",
        // The dials' units.
        ["KM/H"] = "کیلومتر/ساعت", ["RPM x1000"] = "دور × ۱۰۰۰",
        [KeyHints] = "رانندگی: W A S D یا جهت‌ها    ترمز دستی: SPACE    نیترو: N    دود: SHIFT    دوربین: C    توقف: ESC",
    };

    /// <summary>The desktop HUD's line of key hints.</summary>
    public const string KeyHints =
        "<color=#FFC400>W A S D</color> / <color=#FFC400>ARROWS</color> drive    <color=#FFC400>SPACE</color> handbrake    " +
        "<color=#FFC400>N</color> nitro    <color=#FFC400>SHIFT</color> smoke    <color=#FFC400>C</color> camera    <color=#FFC400>ESC</color> pause";

    /// <summary>
    /// The Persian display form of an English interface text, ready to draw left to right, or null when
    /// the text has no Persian (numbers, names the player typed).
    /// </summary>
    public static string? ToPersian(string english)
    {
        if (english.Length == 0) return null;
        if (Persian.TryGetValue(english, out var whole)) return PersianText.ToDisplay(whole);
        // Caption then value: the caption is what precedes the first markup tag or run of spaces.
        int cut = CaptionEnd(english);
        if (cut <= 0 || cut >= english.Length) return null;
        string caption = english[..cut].TrimEnd();
        if (!Persian.TryGetValue(caption, out var persianCaption)) return null;
        string value = english[cut..].Trim();
        return value + "   " + PersianText.ToDisplay(persianCaption);
    }

    /// <summary>Where a caption ends: at the first markup tag, run of spaces or colon, whichever comes first.</summary>
    private static int CaptionEnd(string s)
    {
        int end = int.MaxValue;
        int tag = s.IndexOf('<');
        if (tag >= 0) end = tag;
        int gap = s.IndexOf("  ", StringComparison.Ordinal);
        if (gap >= 0) end = Math.Min(end, gap);
        int colon = s.IndexOf(':');
        if (colon >= 0) end = Math.Min(end, colon + 1);
        return end == int.MaxValue ? -1 : end;
    }

    /// <summary>Whether a text has a Persian form (for checks that every caption is covered).</summary>
    public static bool Has(string english) => Persian.ContainsKey(english);
}
