/*
 * Builds the car view's objects and hands them to the controller's fields, through which the
 * controller later shows, hides and fills them. BuildCarView makes the root and calls the other
 * builders for the name strip, stats, price area and row of car buttons. The per-car arrays follow
 * the order of CarDesigns, so one car index selects the matching name, stats card, highlight and
 * lock badge. Buttons take their names from MainMenuNames, which is how ButtonClick recognises
 * them. The finished view is left inactive until the controller opens it.
 */
using System.Globalization;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Garage;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>The car view: back, totals, the name strip, the stats, lock and price, go on or buy, and the row's buttons.</summary>
public static partial class MainMenuScene
{
    /// <summary>Coin prices of the cars, by car index (car 0 is always owned).</summary>
    public static readonly string[] CarPrices = ["0", "3500", "6000", "8000", "12000", "15000", "20000", "25000", "30000", "40000", "50000"];

    /// <summary>
    /// The position is the stat's number throughout: BuiltInBars, StatColor and the four bar arrays
    /// given to the controller use the same order, so a change here must be made there too.
    /// </summary>
    private static readonly string[] StatNames = ["SPEED", "NITRO", "ACCELERATION", "HANDLING"];

    private static void BuildCarView(Canvas c, MainMenuController mm)
    {
        // Sizes every per-car array below. CarPrices is a separate list with one price per car, so
        // a new design needs a price there as well.
        int cars = CarDesigns.All.Count;
        var view = UiKit.Group(c, "CarBg", UiPlace.Fill());
        mm.CarBg = view.GameObject;

        var back = UiKit.IconButton(view, N.CarViewBack, IconKind.ArrowLeft, UiPlace.TopLeft(40, 40, 110, 110), ButtonStyle.Dark);
        Wire(back, mm);
        mm.simpleExit = back;

        // The counters are 80 high and start 96 apart, which leaves gaps of 16; the last ends at
        // 192 + 80 = 272, inside the group's 300.
        var totals = UiKit.Group(view, "CarTotals", UiPlace.TopRight(40, 40, 300, 300));
        mm.totalCoins = UiKit.CounterPill(totals, "Coins", IconKind.Coin, UiPlace.TopRight(0, 0, 300, 80));
        mm.totalStarText = UiKit.CounterPill(totals, "Stars", IconKind.Star, UiPlace.TopRight(0, 96, 300, 80));
        mm.totalCarSoretext = UiKit.CounterPill(totals, "Score", IconKind.Trophy, UiPlace.TopRight(0, 192, 300, 80));

        BuildNameStrip(view, mm, cars);
        BuildStats(view, mm, cars);
        var priceArea = BuildPriceArea(view, mm);

        // Groups the go, upgrade and car buttons so that the controller can hide them all with one
        // call while the upgrade panel is open. The price area lies outside and is switched
        // separately through upgradeHide.
        var controls = UiKit.Group(view, "CarControls", UiPlace.Fill());
        mm.disableonUpgrade = controls.GameObject;
        // One button serves for both driving on and buying, so its name is BuyVehical in either
        // case. The controller gets its picture, caption and the two sprites to change the look;
        // it starts as an arrow with GO.
        var go = UiKit.BigButton(controls, N.BuyVehical, "", IconKind.None, UiPlace.BottomRight(60, 250, 380, 130), ButtonStyle.Success);
        Wire(go, mm);
        mm.nextbtn = UiKit.Icon(go, "Picture", IconKind.ArrowRight, UiPlace.Left(34, 76, 76));
        mm.nextLabel = UiKit.Title(go, "Caption", "GO", UiPlace.Fill(120, 0, 30, 0), UiTheme.HeadingSize);
        mm.nextSprite = UiSprite.IconOf(IconKind.ArrowRight);
        mm.buySprite = UiSprite.IconOf(IconKind.Cart);
        var upgrade = UiKit.Button(controls, N.Upgrade, "UPGRADE", UiPlace.BottomLeft(60, 270, 460, 96), ButtonStyle.Secondary, IconKind.Speed, UiTheme.BodySize);
        Wire(upgrade, mm);
        mm.upgradeBtn = upgrade.GameObject;
        var row = BuildRowButtons(controls, mm, cars);

        // Over a bottom banner strip the row of cars rises, and what stands above it rises with it.
        var clearance = view.GameObject.AddComponent<Ads.BannerClearance>();
        // Lists only what stands at the bottom of the screen. The row reaches up to 30 + 190 = 220
        // and the others start at 250 or 270, so all four must move together to stay clear of each
        // other.
        clearance.Items = [row, upgrade.GetComponent<RectTransform>(), priceArea, go.GetComponent<RectTransform>()];

        // The controller's OpenCarView activates the view when Play is pressed.
        view.GameObject.SetActive(false);
    }

    private static void BuildNameStrip(RectTransform view, MainMenuController mm, int cars)
    {
        var bar = UiKit.Group(view, "NameBar", UiPlace.Top(40, 1500, 130));
        // The anchor is the bar's left edge and the pivot the strip's centre, so x is the distance
        // from that edge to the middle of the strip: 751.801 is close to the centre of the 1500
        // wide bar. The controller's Start replaces x with the stored value and keeps this y.
        var strip = UiKit.Group(bar, "carNameContainer", new UiPlace(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(751.801f, -3.700012f), new(700, 124)));
        mm.carNameContainer = strip;
        var plate = UiKit.Panel(strip, "Plate", UiPlace.Fill(), UiTheme.Panel, 40);
        // The plate is only for display, so it must not catch the pointer in place of what lies
        // behind it.
        plate.RaycastTarget = false;
        var names = new GameObject?[cars];
        for (int i = 0; i < cars; i++)
        {
            var d = CarDesigns.Get(i);
            var name = UiKit.Group(plate, $"CarName{i}", UiPlace.Fill());
            UiKit.Title(name, "Name", d.Name.ToUpperInvariant(), UiPlace.Fill(40, 6, 40, 40), 66, UiTheme.TextLight);
            UiKit.Label(name, "Style", StyleText(d.Style), UiPlace.Bottom(10, 600, 36), UiTheme.CaptionSize, UiTheme.Primary, TextAnchor.MiddleCenter, bold: true);
            // The names all fill the same plate, so each starts hidden; two active at once would
            // be drawn over each other.
            name.GameObject.SetActive(false);
            names[i] = name.GameObject;
        }
        mm.CarsNames = names;
    }

    private static void BuildStats(RectTransform view, MainMenuController mm, int cars)
    {
        var area = UiKit.Group(view, "property", UiPlace.TopLeft(60, 250, 460, 330));
        mm.property = area.GameObject;
        var panels = new GameObject?[cars];
        // Ordered by stat first and car second, so that each inner array can be given whole to one
        // controller field, to be indexed there by car.
        var bars = new Image?[4][];
        for (int t = 0; t < 4; t++) bars[t] = new Image?[cars];
        for (int i = 0; i < cars; i++)
        {
            var card = UiKit.Panel(area, $"Properties{i}", UiPlace.Fill(), UiTheme.Panel);
            UiKit.Label(card, "Heading", "PERFORMANCE", UiPlace.TopLeft(30, 18, 400, 44), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
            for (int t = 0; t < 4; t++)
            {
                // Each stat takes a step of 62: a label of 30, then a bar that starts at 32 and is
                // 22 high. The fourth starts at 76 + 3 * 62 = 262 and ends at 316, within the
                // card's 330; a fifth would not fit.
                float y = 76 + t * 62;
                UiKit.Label(card, StatNames[t], StatNames[t], UiPlace.TopLeft(30, y, 400, 30), UiTheme.CaptionSize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
                // Car 10 has no stored record: its bars are fixed here, a notch above car 9.
                float fill = CarStats.HasRecord(i) ? 0f : BuiltInBars[t];
                // A car with a stored record starts with an empty bar, and its length has to be
                // set later through the controller's arrays.
                bars[t][i] = UiKit.Bar(card, StatNames[t] + "Bar", UiPlace.TopLeft(30, y + 32, 400, 22), fill, StatColor(t));
            }
            card.GameObject.SetActive(false);
            panels[i] = card.GameObject;
        }
        mm.properties = panels;
        mm.speedProperty = bars[0];
        mm.nitroProperty = bars[1];
        mm.accelProperty = bars[2];
        mm.strProperty = bars[3];
    }

    /// <summary>
    /// Bar lengths from 0 to 1 in the order of StatNames, read only for a car without a stored
    /// record.
    /// </summary>
    private static readonly float[] BuiltInBars = [0.68f, 0.66f, 0.63f, 0.66f];

    /// <summary>
    /// Builds the lock badge and, to its right, two notices that share one space: the coin price
    /// and the stars-and-coins line. Returns the area so that it can rise above a banner together
    /// with the row.
    /// </summary>
    private static RectTransform BuildPriceArea(RectTransform view, MainMenuController mm)
    {
        var area = UiKit.Group(view, "PriceArea", UiPlace.Bottom(250, 760, 130));
        mm.upgradeHide = area.GameObject;
        var lockBadge = UiKit.Image(area, "Lock", UiPlace.Left(0, 120, 120), UiSprite.Circle, ColorMath.WithAlpha(UiTheme.Night, 0.85f), raycast: false);
        lockBadge.OutlineWidth = 3f;
        lockBadge.OutlineColor = UiTheme.Gold;
        UiKit.Icon(lockBadge, "Icon", IconKind.Lock, UiPlace.Center(66, 66), UiTheme.Gold);
        mm._lock = lockBadge.GameObject;

        mm.priceLabel = UiKit.Label(area, "PriceLabel", "PRICE", UiPlace.TopLeft(150, 6, 300, 40), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true).GameObject;
        var price = UiKit.Title(area, "PriceText", "0", UiPlace.TopLeft(220, 46, 420, 76), UiTheme.HeadingSize, UiTheme.Gold);
        price.Alignment = TextAnchor.MiddleLeft;
        UiKit.Icon(price, "Coin", IconKind.Coin, UiPlace.Left(-70, 60, 60), UiTheme.Gold);
        // Kept as a text because the controller writes each car's price into it; of the "PRICE"
        // caption only the object is needed, to show or hide it.
        mm.priceText = price;

        var star = UiKit.Panel(area, "CarStar", UiPlace.Left(150, 600, 110), UiTheme.Panel, 30, shadow: false);
        UiKit.Icon(star, "Icon", IconKind.Star, UiPlace.Left(20, 70, 70), UiTheme.Gold);
        var starText = UiKit.Label(star, "CarStarText", "", UiPlace.Fill(110, 8, 20, 8), UiTheme.SmallSize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        starText.ShrinkToFit = true;
        mm.CarStarText = starText;
        mm.CarStar = star.GameObject;
        // The star panel covers 150 to 750, the same stretch as the price, so it starts hidden and
        // should not be active together with the price.
        star.GameObject.SetActive(false);

        mm.price = CarPrices;
        // These three entries belong to cars 2, 4 and 7 in that order, so the position here is not
        // the car index: car 7's line is at 2.
        mm.CarStars = [StarText(2), StarText(4), StarText(7)];
        return area;
    }

    private static RectTransform BuildRowButtons(RectTransform parent, MainMenuController mm, int cars)
    {
        var row = UiKit.Panel(parent, "CarRow", UiPlace.Bottom(30, 1740, 190), UiTheme.Panel, 36);
        row.GameObject.AddComponent<FitWidth>();
        var highlights = new GameObject?[cars];
        var locks = new GameObject?[cars];
        for (int i = 0; i < cars; i++)
        {
            var d = CarDesigns.Get(i);
            // Buttons are 142 wide and start 154 apart, a gap of 12. Car 10 starts at 24 + 1540 =
            // 1564 and ends at 1706, inside the row's 1740; a twelfth car would run past the edge.
            var b = UiKit.Button(row, N.Car(i), "", UiPlace.Left(24 + i * 154, 142, 150), ButtonStyle.Dark);
            UiKit.Icon(b, "Icon", IconKind.Car, UiPlace.Top(12, 86, 86), d.PaintColor);
            var caption = UiKit.Label(b, "Name", d.Name, UiPlace.Bottom(12, 132, 34), UiTheme.CaptionSize * 0.9f, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
            caption.ShrinkToFit = true;
            caption.Wrap = false;
            Wire(b, mm);
            // The negative inset makes the ring reach 8 beyond the button on each side. It lies on
            // top of the button, so it must let the pointer through or the car could not be
            // pressed.
            var ring = UiKit.Image(b, "Highlight", UiPlace.Fill(-8), UiSprite.Rounded(UiTheme.ButtonRadius + 6), ColorMath.WithAlpha(UiTheme.Primary, 0.18f), raycast: false);
            ring.OutlineWidth = 6f;
            ring.OutlineColor = UiTheme.Primary;
            ring.GameObject.SetActive(false);
            highlights[i] = ring.GameObject;
            // Unlike the ring, the badge is left active when built, and the controller reaches it
            // through rowLocks.
            var badge = UiKit.Image(b, "LockBadge", UiPlace.TopRight(4, 4, 44, 44), UiSprite.Circle, UiTheme.Night, raycast: false);
            UiKit.Icon(badge, "Icon", IconKind.Lock, UiPlace.Center(26, 26), UiTheme.Gold);
            locks[i] = badge.GameObject;
        }
        mm.highlighter = highlights;
        mm.rowLocks = locks;
        return row.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// Joins the stars a car needs with its price; for car 4 the price "12000" becomes "12,000
    /// COINS". The price must be a plain whole number, as int.Parse throws on anything else while
    /// the scene is being built. The invariant culture keeps the comma the same under every system
    /// language.
    /// </summary>
    private static string StarText(int car) => string.Create(CultureInfo.InvariantCulture,
        $"{MainMenuController.StarsNeeded(car)} STARS + {int.Parse(CarPrices[car], CultureInfo.InvariantCulture):N0} COINS");

    /// <summary>
    /// The last arm takes every style not listed, so a newly added BodyStyle is shown as HYPERCAR
    /// until it gets its own line.
    /// </summary>
    private static string StyleText(BodyStyle style) => style switch
    {
        BodyStyle.Hatchback => "HATCHBACK",
        BodyStyle.Coupe => "COUPE",
        BodyStyle.Sedan => "SPORTS SALOON",
        BodyStyle.Roadster => "ROADSTER",
        BodyStyle.Suv => "SUV",
        BodyStyle.OffRoader => "OFF-ROADER",
        BodyStyle.Muscle => "MUSCLE CAR",
        BodyStyle.LuxurySuv => "LUXURY SUV",
        BodyStyle.Pickup => "PICKUP",
        BodyStyle.Supercar => "SUPERCAR",
        _ => "HYPERCAR",
    };

    /// <summary>
    /// The last arm is the colour of stat 3, handling, and of any higher number.
    /// </summary>
    private static Engine.Rendering.Color StatColor(int track) => track switch
    {
        0 => UiTheme.Primary,
        1 => UiTheme.Secondary,
        2 => UiTheme.Success,
        _ => UiTheme.Gold,
    };
}
