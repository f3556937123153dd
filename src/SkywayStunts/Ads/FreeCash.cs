using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;

namespace SkywayStunts.Ads;

/// <summary>
/// One free-cash offer of the free-coins panel: every watch adds one to its counter at once, a
/// completed video adds another (through <see cref="RewardManager"/>), and when the counter reaches
/// the offer's threshold the offer pays its coins into "earn", shows the popup and starts over.
/// A payout blocks the next one for five seconds.
/// </summary>
public abstract class FreeCashOffer : Component
{
    /// <summary>1 for five seconds after a payout.</summary>
    public int ad;
    public Text? AdsText;
    public GameObject? FreeCashPopup;
    public Text? FreeCashText;

    /// <summary>The offer's number (its reward type, 1–4).</summary>
    public abstract int Offer { get; }

    /// <summary>Watched videos after which the offer pays.</summary>
    public abstract int Threshold { get; }

    /// <summary>Coins the offer pays.</summary>
    public abstract int Coins { get; }

    /// <summary>The amount as the popup shows it.</summary>
    public abstract string CoinsText { get; }

    private IntKey Counter => Keys.AdsIncrement(Offer);

    protected override void OnEnable()
    {
        var store = GameObject.World.Store;
        if (!Counter.Exists(store)) Counter.Set(store, 0);
    }

    protected override void Update()
    {
        var store = GameObject.World.Store;
        var counter = Counter;
        int c = counter.Get(store);
        if (c >= Threshold && ad == 0)
        {
            ad = 1;
            // The payout is one event: the counter starts over and the coins land together.
            using (var payout = store.Group("free-cash payout"))
            {
                counter.Set(store, 0);
                Keys.Earn.Add(store, Coins);
                payout.Commit();
            }
            c = 0;
            FreeCashText?.SetSpan(CoinsText);
            FreeCashPopup?.SetActive(true);
            Invoke(nameof(ResetAD), 5f);
        }
        AdsText?.SetNumber(c);
    }

    /// <summary>The watch button: one more on the counter, then a rewarded video is asked for (no "ADD" test).</summary>
    public void Watch()
    {
        var store = GameObject.World.Store;
        Counter.Add(store, 1);
        RewardManager.Instance?.Await(Offer);
        AdManager.Instance?.ShowSequence(4);
    }

    public void ResetAD() => ad = 0;
}

/// <summary>3 videos pay 3000 coins.</summary>
public sealed class FreeCash1 : FreeCashOffer
{
    public override int Offer => 1;
    public override int Threshold => 3;
    public override int Coins => 3000;
    public override string CoinsText => "3000";
    public void WatchAdFor2000() => Watch();
}

/// <summary>5 videos pay 5000 coins.</summary>
public sealed class FreeCash2 : FreeCashOffer
{
    public override int Offer => 2;
    public override int Threshold => 5;
    public override int Coins => 5000;
    public override string CoinsText => "5000";
    public void WatchAdFor5000() => Watch();
}

/// <summary>10 videos pay 15000 coins.</summary>
public sealed class FreeCash3 : FreeCashOffer
{
    public override int Offer => 3;
    public override int Threshold => 10;
    public override int Coins => 15000;
    public override string CoinsText => "15000";
    public void WatchAdFor15000() => Watch();
}

/// <summary>20 videos pay 50000 coins.</summary>
public sealed class FreeCash4 : FreeCashOffer
{
    public override int Offer => 4;
    public override int Threshold => 20;
    public override int Coins => 50000;
    public override string CoinsText => "50000";
    public void WatchAdFor50000() => Watch();
}

/// <summary>Keeps the free-coins panel's coin total current and closes its popup.</summary>
public sealed class FreeCashScript : Component
{
    public GameObject? FreeCashPopup;
    public Text? TotalCoinsText;

    /// <summary>The panel's four offers, in order 1–4.</summary>
    public FreeCashOffer?[] offers = [];

    /// <summary>Presses offer <paramref name="offer"/>'s (1–4) watch button.</summary>
    public void Watch(int offer)
    {
        if (offer >= 1 && offer <= offers.Length) offers[offer - 1]?.Watch();
    }

    protected override void Update() => TotalCoinsText?.SetNumber(Keys.Earn.Get(GameObject.World.Store));

    public void CloseFreeCashPopup() => FreeCashPopup?.SetActive(false);
}
