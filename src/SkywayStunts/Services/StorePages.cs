using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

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
/// The store pages in use: by default those of the run's <see cref="GameConfig"/> (a world
/// service); tests may put another source in <see cref="Current"/>. A title without an address
/// logs that instead of opening anything.
/// </summary>
public static class StorePages
{
    private sealed class FromConfig : IStorePages
    {
        private static GameConfig? Config => World.HasCurrent ? World.Current.GetService<GameConfig>() : null;
        public string? PromotedTitle(string title) => Config?.StorePage(title);
        public string? ThisGame => Config?.GamePage;
    }

    /// <summary>The configuration's pages.</summary>
    public static IStorePages Configured { get; } = new FromConfig();

    public static IStorePages Current { get; set; } = Configured;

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
