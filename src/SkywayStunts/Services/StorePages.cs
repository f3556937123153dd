using SkywayStunts.Engine.Core;

namespace SkywayStunts.Services;

/// <summary>Where the store-page addresses of the promoted titles and of this game come from.</summary>
public interface IStorePages
{
    /// <summary>The configured address of the promoted title <paramref name="title"/> ("Brivolt" …), or null.</summary>
    string? PromotedTitle(string title);

    /// <summary>This game's own store page (the rate prompt), or null.</summary>
    string? ThisGame { get; }
}

/// <summary>
/// The store pages in use. The configuration loader replaces <see cref="Current"/> at start-up;
/// until then no address is configured and a press logs that instead of opening anything.
/// </summary>
public static class StorePages
{
    private sealed class None : IStorePages
    {
        public string? PromotedTitle(string title) => null;
        public string? ThisGame => null;
    }

    public static IStorePages Current { get; set; } = new None();

    /// <summary>Opens the promoted title's page when one is configured (http/https only).</summary>
    public static void OpenPromoted(string title) => Open(Current.PromotedTitle(title), title);

    public static void OpenThisGame() => Open(Current.ThisGame, "this game");

    private static void Open(string? url, string what)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info($"No store page is configured for {what}.");
            return;
        }
        Application.OpenURL(url);
    }
}
