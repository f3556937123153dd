namespace SkywayStunts.Ads;

/// <summary>The advertising networks a sequence can name; the values are those of the sequence table.</summary>
public enum AdNetwork
{
    /// <summary>Shows nothing and counts as shown.</summary>
    EMPTY = -1,
    ADMOBINTERSTITIAL = 0,
    /// <summary>The video network's default placement, without a result callback.</summary>
    UNITYADS = 2,
    FACEBOOKINTERSTITIAL = 3,
    ADMOBREWARDEDVIDEO = 4,
    /// <summary>The video network's rewarded placement, with its result callback.</summary>
    UNITYADSREWARDEDVIDEO = 5,
    /// <summary>Shows nothing and counts as shown.</summary>
    FACEBOOKREWARDEDVIDEO = 7,
}

/// <summary>
/// One advertisement sequence: the networks to rotate through, the network tried when the chosen
/// one has nothing, and whether the first request after launch shows nothing. The cursor and the
/// first-request flag live in memory only and start over at each launch.
/// </summary>
public sealed class AdSequence
{
    private int count;
    private bool isFirst = true;

    public AdNetwork[] adSequence = [];
    public AdNetwork failOver = AdNetwork.EMPTY;
    public bool skipFirst = true;

    /// <summary>The rotation cursor: index of the network to use next.</summary>
    public int Count
    {
        get => count;
        set => count = value;
    }

    /// <summary>True while no request of this sequence was seen since launch; reading it clears it.</summary>
    public bool IsFirst
    {
        get
        {
            bool first = isFirst;
            isFirst = false;
            return first;
        }
    }
}
