/*
 * Translates English label text into Persian, first by exact table lookup, then by taking the text
 * apart around its numbers, colour tags and captions. ToPersian tries these shapes in a fixed
 * order and the first that yields a translation wins; null means none did. Persian words go
 * through PersianText.ToDisplay once on the way out, while colour tags and split-off values are
 * joined on afterwards unconverted. Joined results are in left-to-right drawing order, so the part
 * a Persian reader meets first stands last in the string. Has checks exact keys alone: it is false
 * for "100 HP", although ToPersian can translate that.
 */
using System.Text.RegularExpressions;

namespace Kaldrix.Game.FrontEnd.Text;

/// <summary>
/// Persian for the English texts the race screens, the account window and the level cards write into
/// their labels. A caption followed by a value ("TIME:    <color=yellow>01:23.45</color>") is matched
/// by its caption, which then goes after the value, on the reading side.
/// </summary>
public static partial class GameStrings
{
    /// <summary>
    /// Keys are compared ordinally, so case and spacing count: "TRACK" is the race track but
    /// "Track" is a car's track width, and "TIME:" and "TIME :" need separate entries. The indexer
    /// form lets a repeated key silently replace the earlier value instead of throwing. Values are
    /// kept unconverted, because ToPersian and Formatted apply ToDisplay themselves; storing
    /// display forms here would convert them twice. The last entry is keyed by the KeyHints
    /// constant, so rewording the hints keeps the key in step, but the Persian line must then be
    /// updated by hand.
    /// </summary>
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
        // The shop's pages: captions over the sliders, grids and switches, the part names and the upgrades.
        ["Reflection"] = "بازتاب", ["Finish"] = "پوشش", ["Pattern"] = "طرح", ["Opacity"] = "شفافیت", ["Picture"] = "تصویر",
        ["ORBIT"] = "چرخش", ["MOVE"] = "جابه‌جایی", ["ROLL"] = "گردش", ["SIZE"] = "اندازه", ["Tint"] = "دودی بودن",
        ["Tyre"] = "لاستیک", ["Rim"] = "رینگ", ["Rainbow smoke"] = "دود رنگین‌کمانی", ["Preview (rev in place)"] = "پیش‌نمایش (گاز در جا)",
        ["Flash speed"] = "سرعت چشمک", ["Mode"] = "حالت", ["Police flasher"] = "چراغ گردان پلیس", ["Spoiler"] = "اسپویلر",
        ["Roof"] = "سقف", ["Hood"] = "کاپوت", ["Suspension"] = "ارتفاع تعلیق", ["Camber"] = "کمبر", ["Track"] = "پهنای محور",
        ["Exhaust"] = "اگزوز", ["Supercharger"] = "سوپرشارژر", ["Turbocharger"] = "توربوشارژر", ["Level"] = "سطح",
        ["NONE"] = "هیچ", ["CURRENT:"] = "فعلی:", ["+ 1 LEVEL"] = "ارتقای یک سطح", ["coins a level"] = "سکه برای هر سطح",
        ["CHAMELEON"] = "هفت‌رنگ", ["BIG V8"] = "V8 بزرگ", ["SCREAMING V10"] = "V10 پرفریاد", ["FLAT SIX"] = "شش سیلندر تخت",
        ["STRAIGHT SIX"] = "شش سیلندر خطی", ["SPORT FOUR"] = "چهار سیلندر اسپرت", ["STOCK FOUR"] = "چهار سیلندر ساده",
        ["ROTARY BUZZ"] = "موتور دوار", ["HP"] = "اسب بخار",
        // The online lobby.
        ["CHOOSE A REGION"] = "یک منطقه انتخاب کنید", ["You meet the players who picked the same region."] = "با بازیکنانی بازی می‌کنید که همین منطقه را انتخاب کرده‌اند.",
        ["ASIA"] = "آسیا", ["EUROPE"] = "اروپا", ["RUSSIA"] = "روسیه", ["USA"] = "آمریکا", ["CREATE ROOM"] = "ساخت اتاق",
        ["FIND ROOMS"] = "یافتن اتاق", ["Host a drift or race room for 2 to 4 players."] = "یک اتاق دریفت یا مسابقه برای ۲ تا ۴ بازیکن بسازید.",
        ["Join a room someone else is hosting."] = "به اتاقی که دیگری ساخته بپیوندید.", ["LEAVE ONLINE"] = "خروج از آنلاین",
        ["DRIFT ROOM"] = "اتاق دریفت", ["RACE ROOM"] = "اتاق مسابقه", ["Points for every slide; the most points wins."] = "هر سُرخوردن امتیاز دارد؛ بیشترین امتیاز برنده است.",
        ["Laps wheel to wheel; first over the line wins."] = "دور به دور کنار هم؛ اولین کسی که از خط بگذرد برنده است.",
        ["CHOOSE TRACK"] = "انتخاب پیست", ["ROOM SETTINGS"] = "تنظیمات اتاق", ["READY"] = "آماده", ["JOIN"] = "پیوستن",
        ["ROOM NAME"] = "نام اتاق", ["PLAYERS"] = "بازیکنان", ["PRIVATE ROOM"] = "اتاق خصوصی", ["MODE"] = "حالت", ["ROOM"] = "اتاق",
        ["TRACK"] = "پیست", ["PING"] = "پینگ", ["REFRESH"] = "تازه کردن", ["CANCEL"] = "لغو", ["My room"] = "اتاق من",
        ["No rooms yet. Go back and create one!"] = "هنوز اتاقی نیست. برگردید و یکی بسازید!", ["ROOM :"] = "اتاق :",
        ["CONNECTING..."] = "در حال اتصال...", ["ENTERING LOBBY..."] = "ورود به لابی...", ["CREATING SERVER..."] = "ساخت سرور...",
        ["Joining..."] = "در حال پیوستن...", ["JOINING ROOM..."] = "پیوستن به اتاق...", ["LEAVING ROOM ..."] = "ترک اتاق ...",
        ["Wrong password !"] = "رمز اشتباه است !", ["FULL"] = "پر", ["RUNNING"] = "در حال اجرا", ["MASTER"] = "میزبان", ["CLIENT"] = "مهمان",
        ["WAITING FOR PLAYERS..."] = "در انتظار بازیکنان...", ["WAITING FOR THE HOST TO START..."] = "در انتظار شروع میزبان...",
        ["START"] = "شروع", ["ENTER PASSWORD"] = "رمز را وارد کنید", ["PASSWORD :"] = "رمز :",
        // The account window.
        ["LOG IN"] = "ورود", ["Keep your coins, cars and stars on every computer."] = "سکه‌ها، ماشین‌ها و ستاره‌هایت را روی هر رایانه‌ای داشته باش.",
        ["E-MAIL"] = "ایمیل", ["FORGOT PASSWORD?"] = "رمز را فراموش کردی؟", ["New here?"] = "تازه آمده‌ای؟", ["CREATE ACCOUNT"] = "ساخت حساب",
        ["One account for your progress, rank and coupons."] = "یک حساب برای پیشرفت، رتبه و کوپن‌هایت.", ["SIGN UP"] = "ثبت‌نام",
        ["BACK TO LOG IN"] = "بازگشت به ورود", ["Your password"] = "رمز عبور شما", ["At least 8 characters"] = "دست‌کم ۸ نویسه",
        ["The same password again"] = "همان رمز دوباره", ["Letters and digits"] = "حرف و رقم", ["EDIT PROFILE"] = "ویرایش نمایه",
        ["Display name"] = "نام نمایشی", ["Shown in online rooms and on the leaderboard."] = "در اتاق‌های آنلاین و جدول امتیازات نشان داده می‌شود.",
        ["Photo-sharing id"] = "شناسه اشتراک عکس", ["Other drivers can open your page from the leaderboard."] = "رانندگان دیگر از جدول امتیازات صفحه‌ات را باز می‌کنند.",
        ["SAVE NAME"] = "ذخیره نام", ["SAVE ID"] = "ذخیره شناسه", ["Your racing name"] = "نام مسابقه‌ای شما", ["DRIVER"] = "راننده",
        ["Top 25 drivers by stars"] = "۲۵ راننده برتر بر پایه ستاره", ["REDEEM A COUPON"] = "دریافت با کوپن", ["COUPON CODE"] = "کد کوپن",
        ["Got a code from an event or a friend? Redeem it here for free coins."] = "از رویدادی یا دوستی کد گرفته‌ای؟ اینجا سکه رایگان بگیر.",
        ["A code may be used up or expire; the server decides."] = "کد ممکن است تمام یا منقضی شود؛ سرور تصمیم می‌گیرد.",
        ["Coupons pay"] = "پاداش کوپن‌ها", ["PRESS AGAIN TO DELETE FOR GOOD"] = "برای حذف همیشگی دوباره بزنید",
        ["Talking to the game server…"] = "در حال گفتگو با سرور بازی…", ["LEAVE ROOM"] = "ترک اتاق", ["NEXT"] = "بعدی", ["OK"] = "باشه",
        ["SLIDE TO START THE RACE  >>"] = "برای شروع مسابقه بکشید  >>",
        // The lap board.
        ["Loading the board…"] = "در حال دریافت جدول…", ["No laps on this board yet."] = "هنوز دوری در این جدول نیست.",
        ["Drive a clean lap to put it on the board."] = "یک دور تمیز بران تا در جدول بیاید.",
        ["Log in to put your laps on the board."] = "وارد شو تا دورهایت در جدول بیاید.", ["Downloading the ghost…"] = "در حال دریافت روح…",
        ["The server sent a ghost this game cannot read."] = "سرور روحی فرستاد که بازی نمی‌تواند بخواند.",
        ["The game server is not available."] = "سرور بازی در دسترس نیست.", ["GHOST"] = "روح", ["Unnamed driver"] = "راننده بی‌نام",
        ["Could not reach the game server. Check your connection and try again."] = "به سرور بازی دسترسی نیست. اتصال را بررسی کن و دوباره تلاش کن.",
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
        // Empty text matches nothing below and would end as null anyway; this skips the lookup and
        // the patterns.
        if (english.Length == 0) return null;
        // The whole text goes first because some keys would be cut apart by the later rules. "<
        // BACK" starts with '<', so CaptionEnd would give 0 and the text would be refused, and
        // "SLIDE TO START THE RACE  >>" would be cut at its double space into a caption that has
        // no entry.
        if (Persian.TryGetValue(english, out var whole)) return PersianText.ToDisplay(whole);
        // This must come before the value-first rule: "3 PLAYERS" fits that one too, and would
        // come out with the table's plural noun instead of the singular that Formatted puts after
        // a number.
        if (Formatted(english) is { } formatted) return formatted;
        // A caption wholly inside one colour tag ("<color=YELLOW>JOIN</COLOR>") keeps its tag.
        if (Wrapped().Match(english) is { Success: true } wrapped && Persian.TryGetValue(wrapped.Groups[2].Value, out var inner))
            return wrapped.Groups[1].Value + PersianText.ToDisplay(inner) + wrapped.Groups[3].Value;
        // A value then its unit or caption ("100 HP", "<color=yellow>1000</color> coins a level"): the value
        // is read first, so right to left it goes on the right.
        if (ValueFirst().Match(english) is { Success: true } valued && Persian.TryGetValue(valued.Groups[2].Value, out var unit))
            return PersianText.ToDisplay(unit) + " " + valued.Groups[1].Value;
        // Caption then value: the caption is what precedes the first markup tag or run of spaces.
        int cut = CaptionEnd(english);
        // A cut of -1 means no boundary was found, and 0 means the text opens with a tag or a gap,
        // so there is no caption. A cut at the full length means the text ends in its first colon
        // and no value follows; such a caption is translated only if the whole-text lookup knows
        // it.
        if (cut <= 0 || cut >= english.Length) return null;
        // With a single space before a tag, as in "COINS <color=yellow>5</color>", the cut falls
        // at 6 and leaves "COINS " with its space, which would miss the key. A colon stays in the
        // caption and so must be in the key.
        string caption = english[..cut].TrimEnd();
        // An unknown caption gives up on the whole text, so a label is not left half translated.
        if (!Persian.TryGetValue(caption, out var persianCaption)) return null;
        // The value keeps its colour tags and does not pass through ToDisplay, which leaves markup
        // and digits in their written order.
        string value = english[cut..].Trim();
        // "TIME:    <color=yellow>01:23.45</color>" is cut at 5, giving the caption "TIME:" and
        // the tagged time as value. The time is written first and the Persian caption last, which
        // puts the caption on the right, where reading begins.
        return value + "   " + PersianText.ToDisplay(persianCaption);
    }

    /// <summary>
    /// Groups are the opening tag, the caption and the closing tag. The caption may not contain
    /// '&lt;', so text with a second tag inside does not match. Ignoring case covers tags such as
    /// "&lt;/COLOR&gt;", but the caption is still looked up case-sensitively.
    /// </summary>
    [GeneratedRegex(@"^(<color=[^>]*>)([^<]+)(</color>)$", RegexOptions.IgnoreCase)]
    private static partial Regex Wrapped();

    /// <summary>
    /// Group 1 is the value, either one complete colour tag with its content or a number such as
    /// "1,000"; group 2 is the unit. The number takes no colon, so "01:23 LAP" does not match, and
    /// the unit must start with a non-digit, so two numbers in a row are not taken for a value and
    /// its unit.
    /// </summary>
    [GeneratedRegex(@"^(<color=[^>]*>[^<]*</color>|[0-9][0-9.,]*)\s+(\D.*)$", RegexOptions.IgnoreCase)]
    private static partial Regex ValueFirst();

    /// <summary>
    /// Matches "TRACK 3 - &lt;color=yellow&gt;DRIFT&lt;/color&gt;": group 1 is the number, 2 and 4
    /// are the tags and 3 is the mode. Case counts here, which keeps it apart from the "Track 3"
    /// form.
    /// </summary>
    [GeneratedRegex(@"^TRACK ([0-9]+) - (<color=[^>]*>)([^<]+)(</color>)$")]
    private static partial Regex LobbyTrack();

    /// <summary>
    /// Group 1 is the tagged count, for example 2/4 with its tags. The brackets lie outside the
    /// group, so Formatted has to write them again.
    /// </summary>
    [GeneratedRegex(@"^PLAYERS \((<color=[^>]*>[0-9]+/[0-9]+</color>)\)$")]
    private static partial Regex LobbyPlayers();

    /// <summary>
    /// Group 1 is the lap time and group 2 the place, as in "Your best lap 01:23.45 is #3."; the
    /// closing full stop is required.
    /// </summary>
    [GeneratedRegex(@"^Your best lap ([0-9:.]+) is #([0-9]+)\.$")]
    private static partial Regex BestLapPlace();

    /// <summary>
    /// Only bare digits are accepted, so a tagged count falls through to the value-first rule,
    /// which uses the table's "PLAYERS" entry.
    /// </summary>
    [GeneratedRegex(@"^([0-9]+) PLAYERS$")]
    private static partial Regex PlayerCount();

    /// <summary>
    /// Matches "Track 3" in exactly this case; "TRACK 3" on its own does not fit and has no other
    /// rule that translates it.
    /// </summary>
    [GeneratedRegex(@"^Track ([0-9]+)$")]
    private static partial Regex MapName();

    /// <summary>The lobby's texts that carry a number or a name inside them.</summary>
    private static string? Formatted(string english)
    {
        // The five patterns are anchored, case-sensitive and begin differently, so no text fits
        // two of them and their order here is free. Time and place are inserted before ToDisplay
        // because they stand in the middle of the sentence, which has to be converted as one line.
        if (BestLapPlace().Match(english) is { Success: true } best)
            return PersianText.ToDisplay("بهترین دور تو " + best.Groups[1].Value + " رتبه " + best.Groups[2].Value + " است.");
        // The number is joined before conversion, so ToDisplay decides on which side of the noun
        // it is drawn.
        if (PlayerCount().Match(english) is { Success: true } count) return PersianText.ToDisplay(count.Groups[1].Value + " بازیکن");
        if (MapName().Match(english) is { Success: true } map) return PersianText.ToDisplay("پیست " + map.Groups[1].Value);
        // The count carries markup, so only the noun is converted. The bracketed count is written
        // first and the noun last, which puts the noun on the right.
        if (LobbyPlayers().Match(english) is { Success: true } players) return "(" + players.Groups[1].Value + ")  " + PersianText.ToDisplay("بازیکنان");
        if (LobbyTrack().Match(english) is { Success: true } track)
        {
            // A mode without an entry stays in English, so the track part is still translated.
            // This differs from the wrapped-caption rule, which yields nothing for an unknown
            // caption.
            string mode = Persian.TryGetValue(track.Groups[3].Value, out var m) ? PersianText.ToDisplay(m) : track.Groups[3].Value;
            // The halves swap sides: "TRACK 3 - DRIFT" becomes mode, dash, track, so the track is
            // on the right and is read first. The tags stay around the mode alone.
            return track.Groups[2].Value + mode + track.Groups[4].Value + " - " + PersianText.ToDisplay("پیست " + track.Groups[1].Value);
        }
        // Null here is not final; ToPersian goes on to its general rules.
        return null;
    }

    /// <summary>Where a caption ends: at the first markup tag, run of spaces or colon, whichever comes first.</summary>
    private static int CaptionEnd(string s)
    {
        // Starting at the largest int lets each boundary found lower the result through Math.Min,
        // and it still marks "none found" at the end.
        int end = int.MaxValue;
        int tag = s.IndexOf('<');
        if (tag >= 0) end = tag;
        // Two spaces are needed because captions contain single ones, as in "BEST LAP". A value
        // set off by one space is therefore not split: "BEST 01:23" is cut after its colon into
        // "BEST 01:", which has no entry.
        int gap = s.IndexOf("  ", StringComparison.Ordinal);
        if (gap >= 0) end = Math.Min(end, gap);
        int colon = s.IndexOf(':');
        // One past the colon keeps it in the caption, as keys like "TIME:" require. A colon inside
        // a value does no harm when a gap comes earlier: "TIME  01:23" has its gap at 4 and its
        // colon at 8, so the cut is 4.
        if (colon >= 0) end = Math.Min(end, colon + 1);
        // The result can also be 0, when the text begins with a tag or a gap; callers must reject
        // that as well as -1.
        return end == int.MaxValue ? -1 : end;
    }

    /// <summary>Whether a text has a Persian form (for checks that every caption is covered).</summary>
    public static bool Has(string english) => Persian.ContainsKey(english);
}
