namespace SkywayStunts.Menus;

/// <summary>The object names of both level selection screens: their builder makes them, scripts and tests press them.</summary>
public static class LevelSelectionNames
{
    /// <summary>"Level1" … "Level15": the button of level index 0 … 14.</summary>
    public static readonly string[] Levels = MakeLevels();

    public const string LevelBack = "LevelBack";
    public const string LevelHint = "LevelHint";
    public const string Strip = "LevelStrip";
    public const string Loading = "LevelLoading";
    public const string Controller = "LevelSelection";

    /// <summary>The buttons the screens' handler takes.</summary>
    public static readonly string[] Buttons = [.. Levels, LevelBack];

    /// <summary>The lock picture over the button of level index <paramref name="index"/>.</summary>
    public static string Lock(int index) => $"Lock{index + 1}";

    private static string[] MakeLevels()
    {
        var names = new string[Play.LevelRules.LevelCount];
        for (int i = 0; i < names.Length; i++) names[i] = $"Level{i + 1}";
        return names;
    }
}
